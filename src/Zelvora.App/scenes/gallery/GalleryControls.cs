/*
 * Fills the first gallery page with cards of buttons and toggles. Build makes one card per button
 * style and passes it to StateRow, which reads the shared States table to lay out the same four
 * looks for each style. Most widgets here are just for viewing; the full-width primary button
 * calls the controller to show the banner.
 */
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Gallery;

/// <summary>The controls page: buttons of every style in every state, and toggles of every look.</summary>
internal static class GalleryControls
{
    /// <summary>
    /// StateRow reads this table by position, two entries to a row, so the order sets the layout
    /// and there must be at least four entries. A null State forces no look. The disabled look
    /// comes from Interactable being false, not from a preview state.
    /// </summary>
    private static readonly (string Name, SelectionState? State, bool Interactable)[] States =
    {
        ("Normal", null, true),
        ("Hover", SelectionState.Hover, true),
        ("Pressed", SelectionState.Pressed, true),
        ("Disabled", null, false),
    };

    public static void Build(SceneObject column, GalleryController controller)
    {
        var primary = GalleryScene.Card(column, "PrimaryCard", "Primary button");
        var main = Widgets.Button(primary, "PrimaryFull", "Full width, 120 high");
        main.Clicked += () => controller.ShowBanner("Primary button clicked", 2);
        StateRow(primary, "Primary", ButtonStyle.Primary);

        foreach (var style in new[] { ButtonStyle.Secondary, ButtonStyle.Danger, ButtonStyle.Plain })
        {
            // The enum value's name becomes part of both strings, so Danger gives "DangerCard" and
            // "Danger button".
            var card = GalleryScene.Card(column, style + "Card", style + " button");
            StateRow(card, style.ToString(), style);
        }

        var toggles = GalleryScene.Card(column, "ToggleCard", "Toggles");
        Widgets.Toggle(toggles, "CheckOff", "Checkbox, off");
        Widgets.Toggle(toggles, "CheckOn", "Checkbox, on", isOn: true);
        Widgets.Toggle(toggles, "CheckHover", "Checkbox, hover").PreviewState = SelectionState.Hover;
        Widgets.Toggle(toggles, "CheckDisabled", "Checkbox, disabled", isOn: true).Interactable = false;
        Widgets.Toggle(toggles, "SwitchOff", "Switch, off", look: ToggleLook.Switch);
        Widgets.Toggle(toggles, "SwitchOn", "Switch, on", isOn: true, look: ToggleLook.Switch);
        Widgets.Toggle(toggles, "SwitchDisabled", "Switch, disabled", look: ToggleLook.Switch).Interactable = false;

        var radios = GalleryScene.Card(column, "RadioCard", "Toggle group");
        var group = Widgets.ToggleGroup(radios, "WorkGroup");
        // One member of the group starts on, and the other two are left at the default.
        Widgets.Toggle(radios, "RadioFull", "Full time", isOn: true, look: ToggleLook.Radio, group: group);
        Widgets.Toggle(radios, "RadioPart", "Part time", look: ToggleLook.Radio, group: group);
        Widgets.Toggle(radios, "RadioFreelance", "Freelance", look: ToggleLook.Radio, group: group);
    }

    /// <summary>Two rows of two: normal and hover, pressed and disabled.</summary>
    private static void StateRow(SceneObject card, string prefix, ButtonStyle style)
    {
        for (int r = 0; r < 2; r++)
        {
            var row = Widgets.Row(card, $"{prefix}States{r}", Engine.UI.Theme.ButtonHeight);
            for (int c = 0; c < 2; c++)
            {
                // Row r and column c map to entry r * 2 + c: row 1, column 0 gives entry 2,
                // "Pressed".
                var (name, state, interactable) = States[(r * 2) + c];
                var b = Widgets.Button(row.Owner, prefix + name, name, style);
                b.PreviewState = state;
                b.Interactable = interactable;
            }
        }
    }
}
