using Threematch.Engine;

// Every generation writes the same number under every key, with a payload big enough that a
// save takes a while; a torn file would show mixed generations or fail to parse.
var folder = args[0];
var payload = new string('x', 4096);
for (long gen = 1; ; gen++)
{
    var store = new KeyValueStore(folder);
    for (int k = 0; k < 200; k++) store.SetString($"key{k}", $"{gen}:{payload}");
    store.Save();
    if (gen == 1) Console.WriteLine("saving");
}
