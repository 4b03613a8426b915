/*
 * Checks a grant typed on the command line and writes it to the store, where ServerApp's
 * customer-service request later finds it. ServerProgram calls Run with the word "grant" already
 * removed. Run returns 0 once the grant is stored and 2 for a refusal it reports itself;
 * exceptions from the store are left to the caller.
 */
namespace Brindlemoor.Server;

/// <summary>
/// The customer-service desk's one tool: puts a grant ("gold" with a count, or "noad") aside for a
/// customer-service id that this server issued; the player receives it at their next customer-service request.
/// </summary>
public static class GrantCommand
{
    public const string Usage = "usage: grant CS-ID gold COUNT|noad [--data-dir DIR] [--database CONNECTION]";

    public static int Run(string[] args, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var options = new ServerOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // An option that comes last has no value and lands in rest, so "ID noad --data-dir" is
            // refused below as a wrong grant.
            if (args[i] == "--data-dir" && i + 1 < args.Length) options.DataDir = Path.GetFullPath(args[++i]);
            else if (args[i] == "--database" && i + 1 < args.Length) options.Database = args[++i];
            else rest.Add(args[i]);
        }
        if (rest.Count < 2) { errors.WriteLine(Usage); return 2; }
        string csId = rest[0], key = rest[1];
        if (!ServerApp.CsIdForm.IsMatch(csId)) { errors.WriteLine($"'{Printable(csId)}' is not a customer-service id (CS and 12 hexadecimal digits)"); return 2; }
        int count = 1;
        // NumberStyles.None takes digits alone, so "+5", "-5" and " 5" fail. For "noad" the count
        // stays 1.
        bool ok = key switch
        {
            "gold" => rest.Count == 3 && int.TryParse(rest[2], System.Globalization.NumberStyles.None, null, out count) && count is > 0 and <= ServerApp.MaxGrantGold,
            "noad" => rest.Count == 2 || (rest.Count == 3 && rest[2] == "1"),
            _ => false,
        };
        if (!ok)
        {
            errors.WriteLine($"a grant is 'gold' with a count from 1 to {ServerApp.MaxGrantGold}, or 'noad'");
            errors.WriteLine(Usage);
            return 2;
        }
        // Reached only with well-formed arguments, so a mistyped command leaves the data folder
        // and the store untouched.
        options.PrepareDataDir();
        using var store = options.OpenStore();
        if (!store.CustomerServiceIdExists(csId)) { errors.WriteLine($"no player has the customer-service id {csId}"); return 2; }
        var id = store.AddGrant(csId, key, count);
        output.WriteLine($"{key} {count} put aside for {csId} (grant {id})");
        return 0;
    }

    /// <summary>
    /// Cuts the text to 40 characters and turns control characters into '?', so a bad argument
    /// cannot disturb the terminal.
    /// </summary>
    private static string Printable(string text) => new(text.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
