using System.Globalization;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Storage;

// Usage: Zelvora.Engine.CrashProbe <preferences file>
// Rewrites the store over and over with a large value that names the round it belongs to, so a reader can tell a
// whole file of one round from a torn mix of two. Prints "flushing" once the first round is on disk.
var store = new PreferenceStore(args[0], new Log());
long round = long.Parse(store.Get("round", "0"), CultureInfo.InvariantCulture);
for (bool first = true; ; first = false)
{
    round++;
    var tag = round.ToString(CultureInfo.InvariantCulture);
    store.Set("round", tag);
    store.Set("payload", string.Concat(Enumerable.Repeat(tag + ";", 40_000)));
    if (!store.Flush()) return 1;
    if (first) Console.Out.WriteLine("flushing");
}
