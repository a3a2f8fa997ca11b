using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.Testing;

public sealed partial class SceneHarness
{
    /// <summary>
    /// An object by name (the first in tree order, shown ones before hidden ones) or by path of names separated by "/"
    /// from a root or from any object ("LoginScreen/Email/Input"). Kept objects of earlier scenes are searched too.
    /// </summary>
    public SceneObject Find(string nameOrPath)
    {
        var hit = TryFind(nameOrPath);
        if (hit != null) return hit;
        var names = AllObjects().Select(o => o.Name).Distinct().Where(n => Similar(n, nameOrPath)).Take(10).ToList();
        throw new HarnessFailure($"No object \"{nameOrPath}\" in scene \"{ActiveScene}\"."
            + (names.Count > 0 ? $" Similar names: {string.Join(", ", names)}." : ""));
    }

    public SceneObject? TryFind(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var candidates = AllObjects().Where(o => o.Name == parts[0]).OrderByDescending(o => o.ActiveInHierarchy);
        foreach (var start in candidates)
        {
            var o = start;
            for (int i = 1; i < parts.Length && o != null; i++) o = o.Children.FirstOrDefault(c => c.Name == parts[i]);
            if (o != null) return o;
        }
        return null;
    }

    /// <summary>The component <typeparamref name="T"/> of the named object.</summary>
    public T Get<T>(string nameOrPath) where T : class
        => Find(nameOrPath).GetComponent<T>() ?? throw new HarnessFailure($"\"{nameOrPath}\" has no {typeof(T).Name}.");

    public UIElement Element(string nameOrPath) => Get<UIElement>(nameOrPath);

    /// <summary>The object is active in the hierarchy (and so on screen unless something covers it).</summary>
    public bool IsShown(string nameOrPath) => TryFind(nameOrPath)?.ActiveInHierarchy ?? false;

    /// <summary>The text the element shows; for elements without text of their own, the first text inside them.</summary>
    public string TextOf(string nameOrPath)
    {
        var o = Find(nameOrPath);
        var own = o.GetComponent<UIElement>()?.ShownText;
        if (own != null) return own;
        return o.GetComponentsInChildren<UIElement>().Select(e => e.ShownText).FirstOrDefault(t => t != null)
            ?? throw new HarnessFailure($"\"{nameOrPath}\" shows no text.");
    }

    private IEnumerable<SceneObject> AllObjects() => Engine.Scenes.Active.AllObjects();

    private static bool Similar(string a, string b)
        => a.Contains(b, StringComparison.OrdinalIgnoreCase) || b.Contains(a, StringComparison.OrdinalIgnoreCase)
            || string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
