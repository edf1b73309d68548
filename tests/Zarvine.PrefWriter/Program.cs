using Zarvine.Platform;

// set DIR (int|str) KEY VALUE ...   writes the values in order, then prints "done"
// stream DIR                        writes k0, k1, ... for ever, printing "ack N" after each set returned
// hold DIR                          opens DIR as the game's data folder, prints "holding" and waits to be killed
if (args.Length < 2) return Usage();
if (args[0] == "hold")
{
    DataFolder.Open(args[1], new Log());
    Console.Out.WriteLine("holding");
    Console.Out.Flush();
    new ManualResetEventSlim().Wait();
    return 0;
}
var log = new Log();
log.AddSink(Console.Error);
using var store = PrefStore.Open(args[1], log);
var stdout = Console.Out;

switch (args[0])
{
    case "set":
        if ((args.Length - 2) % 3 != 0) return Usage();
        for (var i = 2; i < args.Length; i += 3)
        {
            if (args[i] == "int") store.SetInt(args[i + 1], int.Parse(args[i + 2]));
            else if (args[i] == "str") store.SetString(args[i + 1], args[i + 2]);
            else return Usage();
        }
        stdout.WriteLine("done");
        return 0;

    case "stream":
        for (var n = 0; ; n++)
        {
            // Both kinds, new keys and one key replaced over and over, all under the kill.
            if (n % 2 == 0) store.SetInt($"k{n}", n * 7);
            else store.SetString($"k{n}", $"v{n}");
            if (n % 10 == 9) store.SetInt("last", n);
            stdout.WriteLine($"ack {n}");
            stdout.Flush();
        }

    default:
        return Usage();
}

static int Usage()
{
    Console.Error.WriteLine("usage: set DIR (int|str) KEY VALUE ... | stream DIR | hold DIR");
    return 2;
}
