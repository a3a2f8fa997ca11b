using System.Collections;
using Zelvora.Engine.Core;
using Zelvora.Engine.Steps;

namespace Zelvora.Bench.Engine;

/// <summary>
/// A scene heavier than any screen of the app: screens of list rows copied from hidden templates, each row a behaviour
/// that works a little every frame; timers that keep rescheduling themselves by name; steps waiting on time and on
/// tasks finished elsewhere. Half the screens are hidden, as in the app.
/// </summary>
internal static class BusyScene
{
    public const int Screens = 40;
    public const int RowsPerScreen = 50;

    public static void Build(Scene scene)
    {
        for (int s = 0; s < Screens; s++)
        {
            var screen = scene.CreateRoot($"Screen{s}");
            var list = screen.AddChild("List");
            var template = list.AddChild("RowTemplate");
            template.SetActive(false);
            template.AddComponent<Row>().Label = template.AddChild("Label");
            for (int r = 0; r < RowsPerScreen; r++) template.Instantiate().SetActive(true);
            screen.AddComponent<Timers>();
            screen.AddComponent<Exchanges>();
            screen.SetActive(s % 2 == 0);
        }
    }

    private sealed class Row : Behaviour
    {
        public SceneObject? Label;
        private float _fill;

        protected override void Update() => _fill = (_fill + Engine.Clock.DeltaTime) % 1f;
    }

    private sealed class Timers : Behaviour
    {
        protected override void Start()
        {
            for (int i = 0; i < 25; i++) Invoke(nameof(Tock), 0.05f * i);
        }

        private void Tock() => Invoke(nameof(Tock), 0.5f);
    }

    private sealed class Exchanges : Behaviour
    {
        protected override void Start()
        {
            for (int i = 0; i < 5; i++) StartStep(ExchangeCo(i));
        }

        private IEnumerator ExchangeCo(int seed)
        {
            while (true)
            {
                yield return Wait.Seconds(0.1 + seed * 0.01);
                var reply = Task.Run(() => seed * 2);
                yield return Wait.For(reply);
                yield return null;
            }
        }
    }
}
