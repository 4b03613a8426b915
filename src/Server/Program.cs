namespace Brindlemoor.Server;

public static class ServerProgram
{
    public static int Main(string[] args)
    {
        // "grant CS-ID KEY COUNT" puts a customer-service grant aside instead of serving.
        if (args.Length >= 1 && args[0] == "grant") return GrantCommand.Run(args[1..]);
        ServerApp.Build(args).Run();
        return 0;
    }
}
