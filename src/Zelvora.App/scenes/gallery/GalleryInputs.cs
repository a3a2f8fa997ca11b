/*
 * Fills the inputs page with two cards, one of text fields and one of drop-downs, each showing a
 * different content or state. It needs no controller, since nothing here opens an overlay or
 * starts an animation. States that normally depend on the user, such as hover and error, are set
 * directly so they can be seen at once.
 */
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Gallery;

/// <summary>The inputs page: text fields of each content type and state, and drop-downs.</summary>
internal static class GalleryInputs
{
    public static void Build(SceneObject column)
    {
        var fields = GalleryScene.Card(column, "FieldCard", "Input fields");
        Widgets.InputField(fields, "FieldEmpty", "Name", "Placeholder text");
        Widgets.InputField(fields, "FieldFilled", "Name", "Placeholder").SetTextWithoutNotify("Zoë Ångström 李小龍");
        var hover = Widgets.InputField(fields, "FieldHover", "Hover", "Pointer over the box");
        hover.PreviewState = SelectionState.Hover;
        Widgets.InputField(fields, "FieldEmail", "E-mail", "you@example.com", ContentType.Email);
        Widgets.InputField(fields, "FieldPassword", "Password", "", ContentType.Password).SetTextWithoutNotify("secret");
        var error = Widgets.InputField(fields, "FieldError", "With an error", "");
        error.SetTextWithoutNotify("not-an-address");
        // The error look is switched on by hand; this field is given no e-mail content type that
        // could judge the text.
        error.HasError = true;
        var disabled = Widgets.InputField(fields, "FieldDisabled", "Disabled", "Cannot type here");
        disabled.Interactable = false;
        var comment = Widgets.InputField(fields, "FieldComment", "Several lines", "Write a comment; Enter starts a new line");
        comment.MultiLine = true;
        // The height is the label, the gap below it and a box of 240; the width is left as it was.
        comment.Size = comment.Size with { Y = InputField.LabelHeight + InputField.LabelGap + 240 };
        GalleryScene.Note(fields, "FieldNote", "Click a field to see the focus ring and caret; Tab moves on.");

        var drops = GalleryScene.Card(column, "DropdownCard", "Drop-downs");
        // The prompt takes index 0, which moves each country up by one. Index 3 below is therefore
        // Brazil, and adding a country ahead of it would change the chosen one.
        var countries = new[] { "Select country" }.Concat(Countries).ToArray();
        Widgets.Dropdown(drops, "DropPrompt", countries);
        Widgets.Dropdown(drops, "DropChosen", countries, 3);
        var off = Widgets.Dropdown(drops, "DropDisabled", new[] { "Select category", "Design" }, 1);
        off.Interactable = false;
        GalleryScene.Note(drops, "DropNote", "The list scrolls; a click outside or Escape closes it.");
    }

    private static readonly string[] Countries =
    {
        "Argentina", "Australia", "Brazil", "Canada", "Côte d'Ivoire", "Deutschland", "España", "France", "India",
        "Italia", "日本", "Kenya", "México", "Nederland", "Nigeria", "Norge", "Polska", "Portugal", "România",
        "South Africa", "Sverige", "Türkiye", "United Kingdom", "United States", "Việt Nam",
    };
}
