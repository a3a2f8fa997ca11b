using Zelvora.Engine.Core;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly SceneObject _list;
    private readonly SceneObject _template;
    private readonly Row _templateRow;
    private readonly Label _outside;

    public InstantiateTests()
    {
        var scene = _t.Engine.Scenes.Active;
        _outside = scene.CreateRoot("Header").AddComponent<Label>();
        _list = scene.CreateRoot("JobList");
        _template = _list.AddChild("JobRow");
        _template.SetActive(false);
        var title = _template.AddChild("Title").AddComponent<Label>();
        var apply = _template.AddChild("Apply");
        _templateRow = _template.AddComponent(new Row
        {
            Title = title,
            ApplyButton = apply,
            Header = _outside,
            Labels = [title],
            LabelArray = [title, _outside],
            Options = ["Full time"],
        });
        _t.Engine.Advance(1.0 / 60);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_copy_of_a_hidden_template_keeps_its_components_and_points_into_itself()
    {
        var copy = _template.Instantiate();
        var row = copy.GetComponent<Row>()!;

        Assert.Same(_list, copy.Parent);
        Assert.Equal(1, copy.SiblingIndex);
        Assert.False(copy.ActiveSelf);
        Assert.NotSame(_templateRow, row);
        Assert.Equal(["Title", "Apply"], copy.Children.Select(c => c.Name));
        Assert.Same(copy.GetChild(0).GetComponent<Label>(), row.Title);
        Assert.Same(copy.GetChild(1), row.ApplyButton);
        Assert.Same(_outside, row.Header);
        Assert.Same(row.Title, Assert.Single(row.Labels));
        Assert.Equal([row.Title!, _outside], row.LabelArray);
        Assert.Equal("Full time", row.Options.Single());
        Assert.Equal(7, row.Salary);
    }

    [Fact]
    public void Copies_own_their_lists_so_filling_one_leaves_the_template_and_the_others_alone()
    {
        var first = _template.Instantiate().GetComponent<Row>()!;
        var second = _template.Instantiate().GetComponent<Row>()!;

        first.Options.Add("Part time");
        first.LabelArray[1] = first.Title!;

        Assert.Equal(["Full time"], _templateRow.Options);
        Assert.Equal(["Full time"], second.Options);
        Assert.Same(_outside, _templateRow.LabelArray[1]);
    }

    [Fact]
    public void A_copy_that_empties_its_own_list_when_cloned_leaves_the_template_list_whole()
    {
        var group = _t.Engine.Scenes.Active.CreateRoot("Group").AddComponent(new Registry());
        group.Members.Add(_templateRow);

        var copy = group.Owner.Instantiate().GetComponent<Registry>()!;

        Assert.Empty(copy.Members);
        Assert.Same(_templateRow, Assert.Single(group.Members));
    }

    [Fact]
    public void A_copy_wakes_when_shown_and_the_hidden_template_never_does()
    {
        var copy = _template.Instantiate();
        _t.Engine.Advance(0.1);
        Assert.Equal(0, copy.GetComponent<Row>()!.Awakes);

        copy.SetActive(true);
        _t.Engine.Advance(0.1);

        Assert.Equal(1, copy.GetComponent<Row>()!.Awakes);
        Assert.Equal(0, _templateRow.Awakes);
        Assert.True(copy.GetComponent<Row>()!.Updates > 0);
    }

    [Fact]
    public void A_copy_placed_under_another_parent_and_destroyed_leaves_the_template_whole()
    {
        var elsewhere = _t.Engine.Scenes.Active.CreateRoot("Elsewhere");
        var copy = _template.Instantiate(elsewhere);
        copy.SetActive(true);

        copy.Destroy();

        Assert.Empty(elsewhere.Children);
        Assert.False(_template.IsDestroyed);
        Assert.False(_templateRow.Title!.IsDestroyed);
        Assert.Same(_template, Assert.Single(_list.Children));
    }

    private sealed class Registry : Component
    {
        public readonly List<Row> Members = new();

        protected override void OnCloned() => Members.Clear();
    }

    private sealed class Label : Component
    {
    }

    private sealed class Row : Behaviour
    {
        public Label? Title;
        public SceneObject? ApplyButton;
        public Label? Header;
        public List<Label> Labels = new();
        public Label[] LabelArray = [];
        public List<string> Options = new();
        public int Salary = 7;

        public int Awakes { get; private set; }
        public int Updates { get; private set; }

        protected override void Awake() => Awakes++;
        protected internal override void Update() => Updates++;
    }
}
