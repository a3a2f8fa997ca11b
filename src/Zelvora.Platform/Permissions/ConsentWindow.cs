using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.Platform.Permissions;

/// <summary>The desktop's consent window: a modal over the scene being shown, above the app's own windows.</summary>
public sealed class ConsentWindow(GameEngine engine) : IConsentPrompt
{
    public const string WindowName = "ConsentWindow";
    public const string AllowName = "ConsentAllow";
    public const string DenyName = "ConsentDeny";
    public const int SortOrder = 950;

    public void Ask(ConsentQuestion question, Action<bool?> answer)
    {
        var canvas = Widgets.Canvas(engine.Scenes.Active, WindowName + "Canvas", SortOrder);
        var guard = canvas.Owner.AddComponent<UnansweredGuard>();
        guard.Answer = answer;
        var modal = Widgets.Modal(canvas.Owner, WindowName, question.Title, question.Message);
        Widgets.ModalButton(modal, DenyName, question.DenyCaption, ButtonStyle.Secondary).Clicked += () => guard.Reply(false);
        Widgets.ModalButton(modal, AllowName, question.AllowCaption).Clicked += () => guard.Reply(true);
        modal.Open();
    }

    /// <summary>Answers once: with the user's choice, or with no answer when the window goes with its scene.</summary>
    private sealed class UnansweredGuard : Behaviour
    {
        public Action<bool?>? Answer;

        public void Reply(bool allowed)
        {
            var answer = Answer;
            Answer = null;
            Owner.Destroy();
            answer?.Invoke(allowed);
        }

        protected override void OnDestroy()
        {
            var answer = Answer;
            Answer = null;
            answer?.Invoke(null);
        }
    }
}
