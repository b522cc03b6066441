using Engine.Storage;

// Usage: SettingsCrashWriter <settings file> <key count>
// Each generation sets every key (text, integer and real entries in turn) and saves, forever.
// Prints "started <generation>" once the store is loaded, so the parent knows when to kill it.
if (args.Length != 2 || !int.TryParse(args[1], out int keyCount) || keyCount < 1)
{
    Console.Error.WriteLine("usage: SettingsCrashWriter <settings file> <key count>");
    return 64;
}

var store = new SettingsStore(args[0]);
int generation = store.GetInt("generation", 0);
Console.Out.WriteLine($"started {generation}");
Console.Out.Flush();

// A longer text value makes each file a few pages, so kills land inside writes too.
var padding = new string('x', 120);
while (true)
{
    generation++;
    for (int k = 0; k < keyCount; k++)
    {
        switch (k % 3)
        {
            case 0: store.SetString($"key{k}", $"{generation}:{padding}"); break;
            case 1: store.SetInt($"key{k}", generation); break;
            default: store.SetFloat($"key{k}", generation + 0.5f); break;
        }
    }
    store.SetInt("generation", generation);
    if (!store.Save())
    {
        Console.Error.WriteLine($"save failed at generation {generation}");
        return 2;
    }
}
