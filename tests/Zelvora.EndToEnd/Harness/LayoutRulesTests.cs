/*
 * Checks LayoutRules against small hand-made screens, each given as JSON in the shape UiTree
 * reads. Node and Canvas build the elements without paths; Tree then fills in the paths, wraps the
 * canvas in a 540 × 960 window and parses the result, so the parser's clipping and indexing take
 * part in each case. The theory runs the rules once per row of Screens and compares the reported
 * problems with the row's expected fragment.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelvora.EndToEnd.Harness;

/// <summary>The layout rules on small inspector dumps: each fault found and named, and each deliberate arrangement let be.</summary>
public class LayoutRulesTests
{
    /// <summary>
    /// Rectangles are window pixels, not offsets from the parent, and a null fault means that no
    /// problem may be reported. CardA covers y 20 to 220 and CardB starts at 200, so they share 20
    /// pixels, well over the half-pixel slack. The property builds new rows on each read, which
    /// matters because Tree changes the canvas it is given.
    /// </summary>
    public static TheoryData<string, JsonObject, string?> Screens => new()
    {
        { "two fields side by side", Canvas(Node("Field", "InputField", 20, 20, 200, 60, interactable: true), Node("Go", "Button", 240, 20, 200, 60, interactable: true)), null },
        { "a caption that runs out of its button", Canvas(Node("Go", "Button", 20, 20, 200, 60, interactable: true, children: [Node("Caption", "Text", 20, 20, 200, 60, text: "Upload all my answers", overflows: true)])), "the text of Canvas/Go/Caption does not fit" },
        { "an empty text that measures nothing", Canvas(Node("Note", "Text", 20, 20, 200, 60, text: "", overflows: true)), null },
        { "a footer half below the window", Canvas(Node("Footer", "Panel", 0, 900, 540, 120)), "Canvas/Footer (0, 900, 540 × 120) leaves the 540 × 960 window" },
        { "a banner parked above the window", Canvas(Node("Banner", "Panel", 24, -84, 492, 60, ignoreLayout: true)), null },
        { "two cards on top of each other", Canvas(Node("CardA", "Panel", 20, 20, 500, 200), Node("CardB", "Panel", 20, 200, 500, 200)), "Canvas/CardA (20, 20, 500 × 200) overlaps its sibling CardB" },
        { "a badge laid over its card", Canvas(Node("Card", "Panel", 20, 20, 500, 200, children: [Node("Title", "Text", 40, 40, 300, 40, text: "Jobs"), Node("Badge", "Image", 300, 30, 40, 40, ignoreLayout: true)])), null },
        { "a button cut by the card it sits in", Canvas(Node("Card", "Panel", 20, 20, 500, 200, children: [Node("Go", "Button", 40, 180, 200, 60, interactable: true)])), "Canvas/Card/Go (40, 180, 200 × 60) sticks out of Card" },
        { "a list longer than its scrolling view", Canvas(Node("List", "ScrollView", 0, 100, 540, 400, clipsChildren: true, children: [Node("Content", "Panel", 0, 100, 540, 2000)])), null },
        {
            "a floating button over a card's button",
            Canvas(Node("Card", "Panel", 20, 20, 500, 200, children: [Node("Apply", "Button", 40, 120, 200, 60, interactable: true)]),
                Node("Fab", "Button", 100, 100, 100, 100, interactable: true)),
            "overlaps its sibling Fab"
        },
        {
            "controls of a card under another card's overflowing part",
            Canvas(Node("Left", "Panel", 20, 20, 240, 200, children: [Node("Wide", "Panel", 20, 20, 240, 200, children: [Node("A", "Button", 200, 40, 120, 60, interactable: true)])]),
                Node("Right", "Panel", 280, 20, 240, 200, children: [Node("B", "Button", 290, 40, 120, 60, interactable: true)])),
            "the control Canvas/Left/Wide/A (200, 40, 120 × 60) lies over the control Canvas/Right/B"
        },
        {
            "a pop-up's buttons over the screen behind it",
            Canvas(Node("Go", "Button", 20, 800, 500, 120, interactable: true),
                Node("PopUp", "Panel", 0, 0, 540, 960, ignoreLayout: true, children: [Node("Ok", "Button", 20, 800, 500, 120, interactable: true)])),
            null
        },
        {
            "buttons of a page scrolled out of view",
            Canvas(Node("Pages", "ScrollSnap", 0, 0, 540, 960, clipsChildren: true, children: [Node("Page1", "Panel", 0, 0, 540, 960, children: [Node("A", "Button", 20, 20, 200, 60, interactable: true)]),
                Node("Page2", "Panel", 540, 0, 540, 960, children: [Node("B", "Button", 560, 20, 200, 60, interactable: true)])])),
            null
        },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Finds_what_is_wrong_and_only_that(string screen, JsonObject canvas, string? fault)
    {
        var problems = LayoutRules.Problems(Tree(canvas));
        // One matching problem is enough when a fault is expected, since one arrangement can break
        // several rules: button A ends at x 320 while Wide ends at 260, so it sticks out of its
        // parent as well as lying over B.
        if (fault == null) Assert.True(problems.Count == 0, $"{screen}: {string.Join("\n", problems)}");
        else Assert.True(problems.Any(p => p.Contains(fault, StringComparison.Ordinal)), $"{screen}: expected \"{fault}\", found:\n{string.Join("\n", problems)}");
    }

    /// <summary>
    /// Takes over the canvas: a JSON node can have only one parent, so passing the same object a
    /// second time would throw.
    /// </summary>
    private static UiTree Tree(JsonObject canvas)
    {
        // Must come before the dump is serialized, because UiTree requires a path on every
        // element.
        Paths(canvas, "");
        var dump = new JsonObject
        {
            ["scene"] = "Fixture",
            ["window"] = new JsonObject { ["width"] = 540, ["height"] = 960, ["offsetX"] = 0, ["offsetY"] = 0 },
            ["elements"] = new JsonArray(canvas),
        };
        return new UiTree(JsonDocument.Parse(dump.ToJsonString()));
    }

    private static void Paths(JsonObject node, string parent)
    {
        // The root takes its bare name and deeper elements join theirs with a slash, as in
        // Canvas/Go/Caption; the expected faults quote these paths.
        var path = parent.Length == 0 ? (string)node["name"]! : parent + "/" + (string)node["name"]!;
        node["path"] = path;
        foreach (var c in node["children"]!.AsArray()) Paths(c!.AsObject(), path);
    }

    private static JsonObject Canvas(params JsonObject[] children) => Node("Canvas", "Canvas", 0, 0, 540, 960, children: children);

    private static JsonObject Node(string name, string kind, float x, float y, float w, float h, bool? interactable = null, string? text = null,
        bool overflows = false, bool ignoreLayout = false, bool clipsChildren = false, JsonObject[]? children = null)
    {
        // A null text or interactable is written as JSON null, which UiTree reads back as null, so
        // such an element does not count as a control. The children array is written even when
        // empty because Paths reads it on every node.
        var node = new JsonObject
        {
            ["name"] = name,
            ["kind"] = kind,
            ["windowRect"] = new JsonObject { ["x"] = x, ["y"] = y, ["width"] = w, ["height"] = h },
            ["text"] = text,
            ["interactable"] = interactable,
            ["children"] = new JsonArray((children ?? []).Select(c => (JsonNode)c).ToArray()),
        };
        // Flags left out are read as false by UiTree.
        if (kind == "Text") node["overflows"] = overflows;
        if (ignoreLayout) node["ignoreLayout"] = true;
        if (clipsChildren) node["clipsChildren"] = true;
        return node;
    }
}
