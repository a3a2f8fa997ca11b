using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

public partial class MainMenuManager2
{
    /// <summary>Says there is no video CV yet, where a screen needs one to link to.</summary>
    public ModalWindow NoVideoCVPanel = null!;
}
