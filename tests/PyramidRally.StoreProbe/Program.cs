// Writes an ever-growing counter to a store until it is killed; the crash test kills it at random moments and
// checks that the store still holds every write this program acknowledged.
// Usage: PyramidRally.StoreProbe <folder>
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PyramidRally.StoreProbe <folder>");
    return 2;
}

var log = new Log();
log.AddSink(new ConsoleLogSink());
var store = new FileKeyValueStore(args[0], log);

// A large value makes each file write last long enough that a kill often lands inside one, so a write that
// was not atomic would show up as a broken file.
if (!store.HasKey("filler")) store.SetString("filler", new string('x', 1024 * 1024) + "钻石");

var stdout = Console.Out;
for (int i = store.GetInt("counter") + 1; ; i++)
{
    store.SetInt("counter", i);
    stdout.WriteLine("ack " + i);
    stdout.Flush();
}
