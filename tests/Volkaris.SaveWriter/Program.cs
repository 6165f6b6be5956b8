using Volkaris.Engine.Platform;

// Saves preferences in a tight loop until killed, so a test can kill it mid-save.
// Each record carries its counter twice, far apart, so a torn write would show.
var path = args[0];
var store = new JsonFilePreferenceStore(path, new ConsoleLogger());
var padding = new string('x', 64 * 1024);
for (var counter = 0; ; counter++)
{
    store.SetInt("first", counter);
    store.SetString("padding", padding);
    store.SetInt("last", counter);
    store.Save();
    if (counter != 0) continue;
    // Ready only once a whole record is on disk, so every kill lands in a later save.
    Console.WriteLine("ready");
    Console.Out.Flush();
}
