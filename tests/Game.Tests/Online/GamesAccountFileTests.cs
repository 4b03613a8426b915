/*
 * Signs in against a scripted server answer and checks the Unix permissions of the file that
 * stores the account, both at the moment its temporary file is written and after it has its final
 * name.
 */
using Brindlemoor.Engine;
using Brindlemoor.Game.Tests.App;

namespace Brindlemoor.Game.Tests.Online;

public sealed class GamesAccountFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bm-account-").FullName;

    public GamesAccountFileTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        // A directory that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a temporary file left readable by an earlier run
    public void The_games_account_secret_is_owner_only_from_the_moment_its_file_is_made(bool staleTemporary)
    {
        // Windows has no Unix file modes, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        var file = Path.Combine(_dir, "games-account.json");
        if (staleTemporary)
        {
            File.WriteAllText(file + ".tmp", "old");
            // Group and others may read this leftover, so writing into it without resetting its
            // mode would expose the new secret.
            File.SetUnixFileMode(file + ".tmp", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        var http = new ScriptedHttp();
        http.Answers["/Games/SignIn"] = ScriptedHttp.Ok("""{"AccountId":"acc-1","Secret":"s3cret"}""");
        var cloud = new ServerCloudSave("https://game.example.org", http, () => "ticket", file);
        var whileOpen = new List<UnixFileMode>();
        // Records the mode while the file still has its temporary name; a check at the end alone
        // would miss a file that was restricted too late.
        cloud.AccountWritten = tmp => { if (!OperatingSystem.IsWindows()) whileOpen.Add(File.GetUnixFileMode(tmp)); };
        bool? signedIn = null;
        cloud.SignIn(ok => signedIn = ok);

        // No stepping is needed, since the scripted answer arrives within the SignIn call.
        Assert.True(signedIn);
        var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Comparing the whole list also proves that the callback ran exactly once.
        Assert.Equal(new[] { ownerOnly }, whileOpen);
        Assert.Equal(ownerOnly, File.GetUnixFileMode(file));
        Assert.Contains("s3cret", File.ReadAllText(file));
        Assert.False(File.Exists(file + ".tmp"));
    }
}
