/*
 * Guards against a copied widget row sharing state with its template: the copy is edited through
 * the input layer and in code, then the template's field and drop-down are read back unchanged.
 */
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class CopiedWidgetTests
{
    [Fact]
    public void A_row_copied_from_a_hidden_template_edits_its_own_state()
    {
        var h = new SceneHarness();
        h.Start(scene =>
        {
            var col = Widgets.Column(Widgets.Canvas(scene).Owner, "Rows");
            col.Owner.GetComponent<UIElement>()!.At(48, 48, 984, 0);
            var template = Widgets.Column(col.Owner, "RowTemplate");
            Widgets.InputField(template.Owner, "Note", "Note");
            Widgets.Dropdown(template.Owner, "Kind", new[] { "Select kind", "Full time" });
            template.Owner.SetActive(false);
        });
        var template = h.Find("RowTemplate");
        // The template was hidden before copying, so the copy has to be activated before it can be
        // typed into or clicked.
        var copy = template.Instantiate();
        copy.Name = "Row1";
        copy.SetActive(true);
        h.Frame();

        h.TypeInto("Row1/Note", "mine");
        h.Select("Row1/Kind", "Full time");
        h.Get<Dropdown>("Row1/Kind").AddOptions(new[] { "Part time" });

        Assert.Equal("mine", h.Get<InputField>("Row1/Note").Text);
        Assert.Equal("", template.Find("Note")!.GetComponent<InputField>()!.Text);
        var original = template.Find("Kind")!.GetComponent<Dropdown>()!;
        Assert.Equal(0, original.Value);
        // The template keeps its two options; a list shared with the copy would hold three after
        // AddOptions.
        Assert.Equal(2, original.Options.Count);
    }
}
