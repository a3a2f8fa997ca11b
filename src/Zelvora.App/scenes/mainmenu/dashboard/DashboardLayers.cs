using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>The dashboard's overlay screens share the account screens' frame; these add what they hold under the header.</summary>
internal static class DashboardLayers
{
    /// <summary>A hidden layer whose back control hides it and then runs <paramref name="after"/>; returns the layer.</summary>
    public static SceneObject Layer(SceneObject parent, string name, string title, Action? after = null)
    {
        var layer = ScreenFrame.Layer(parent, name, title, out var back);
        back.Clicked += () =>
        {
            layer.Owner.SetActive(false);
            after?.Invoke();
        };
        return layer.Owner;
    }

    /// <summary>A scrolling column under the header of <paramref name="layer"/>, for screens taller than the window.</summary>
    public static SceneObject ScrollingBody(SceneObject layer, float bottom = 0)
    {
        var area = Widgets.Container(layer, "Body");
        area.Stretch(0, ScreenFrame.HeaderHeight, 0, bottom);
        return Widgets.ScrollView(area.Owner, "Scroll").Owner;
    }

    /// <summary>A white card stacked in a column: heading, note, then whatever the caller adds.</summary>
    public static SceneObject Card(SceneObject column, string name, string heading, string note)
    {
        var card = Widgets.Card(column, name);
        ScreenFrame.Stack(card.Owner);
        ScreenFrame.Heading(card.Owner, name + "Heading", heading);
        if (note.Length > 0) ScreenFrame.Note(card.Owner, name + "Note", note);
        return card.Owner;
    }

    public static Text Caption(SceneObject parent, string name, string value)
    {
        var t = Widgets.Text(parent, name, value, Theme.Caption, Theme.Slate);
        t.AutoHeight = true;
        return t;
    }

    /// <summary>Says that a link leads to this computer only; hidden until such a link is shown.</summary>
    public static Text LocalOnlyNote(SceneObject parent, string name)
    {
        var note = Widgets.Text(parent, name, Zelvora.Platform.Share.LocalOnlyLinks.Note, Theme.Caption, Theme.Red);
        note.AutoHeight = true;
        note.Owner.SetActive(false);
        return note;
    }
}
