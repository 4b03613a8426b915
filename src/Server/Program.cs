namespace Brindlemoor.Server;

public static class ServerProgram
{
    public static int Main(string[] args)
    {
        try
        {
            // "grant CS-ID KEY COUNT" puts a customer-service grant aside instead of serving.
            if (args.Length >= 1 && args[0] == "grant") return GrantCommand.Run(args[1..]);
            ServerApp.Build(args).Run();
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Data.Common.DbException or IOException or UnauthorizedAccessException)
        {
            // A wrong setting or an unreachable database: said in one line, without a stack trace.
            Console.Error.WriteLine("brindlemoor server: " + e.Message);
            return 2;
        }
    }
}
