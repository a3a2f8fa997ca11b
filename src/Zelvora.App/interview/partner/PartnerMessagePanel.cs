using Zelvora.App.Core;

namespace Zelvora.App.Interview.Partner;

/// <summary>The partner interview's message panel, on its controller's object.</summary>
public sealed class PartnerMessagePanel : MessagePanelController
{
}
