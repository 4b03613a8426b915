namespace Brindlemoor.Server;

/// <summary>
/// The customer-service desk's one tool: puts a grant ("gold" with a count, or "noad") aside for a
/// customer-service id; the player receives it at their next customer-service request.
/// </summary>
public static class GrantCommand
{
    public const string Usage = "usage: grant CS-ID gold COUNT|noad [--data-dir DIR]";

    public static int Run(string[] args)
    {
        var options = new ServerOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length) options.DataDir = Path.GetFullPath(args[++i]);
            else rest.Add(args[i]);
        }
        if (rest.Count < 2) { Console.Error.WriteLine(Usage); return 2; }
        string csId = rest[0], key = rest[1];
        int count = 1;
        bool ok = key switch
        {
            "gold" => rest.Count == 3 && int.TryParse(rest[2], out count) && count is > 0 and <= ServerApp.MaxGrantGold,
            "noad" => rest.Count == 2,
            _ => false,
        };
        if (!ok) { Console.Error.WriteLine(Usage); return 2; }
        Directory.CreateDirectory(options.DataDir);
        var store = new ServerStore(Path.Combine(options.DataDir, ServerApp.DatabaseFile), options.Time, options.TicketLifetime);
        store.AddGrant(csId, key, count);
        Console.WriteLine($"{key} {count} put aside for {csId}");
        return 0;
    }
}
