/*
 * Runs the server through ServerHost and looks at its side effects: the log lines it writes and
 * the Unix modes of its data folder and database files. The log test sends a fixed series of
 * requests and compares the captured lines by position. The mode tests start once over a folder
 * that others may read and once with no folder, and return at once on Windows, where these modes
 * do not exist.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Brindlemoor.Server.Tests;

/// <summary>What the server leaves on disk and in its log.</summary>
public sealed class ServerFilesAndLogTests : ServerHost
{
    /// <summary>
    /// The order of the calls matters: requests[0] to requests[4] are login, sign-in, save, cs.php
    /// and the unknown path. A request added between them shifts the indexes and the count of 5.
    /// </summary>
    [Fact]
    public async Task Every_request_logs_one_line_without_its_ticket_secret_or_query()
    {
        Start();
        var (_, ticket) = await Login("device-log-0001");
        var (account, secret) = await NewGamesAccount(ticket);
        await Send(HttpMethod.Put, "/Games/SavedGames/slot", ticket, """{"BaseRevision":0,"Description":"1-1","Data":"e30="}""");
        var (_, cs) = await Send(HttpMethod.Get, "/Pellmire/cs.php" + Q($$"""{"gid":"{{GameIdentity.GameId}}","csid":""}"""), ticket);
        var csid = (string)Decoded(cs)["csid"]!;
        await Send(HttpMethod.Get, "/Nowhere", ticket);

        // The category filter leaves out what the framework and the rest of the server log.
        var requests = Log.Lines.Where(l => l.Category == "Brindlemoor.Server.Requests").Select(l => l.Text).ToList();
        Assert.Equal(5, requests.Count);
        // \A and \z pin the whole line, so anything added to it, such as a query, fails the match.
        Assert.Matches(@"\APOST /Client/LoginWithDeviceId 200 [0-9.]+ ms\z", requests[0]);
        Assert.StartsWith("POST /Games/SignIn 200 ", requests[1]);
        // The route's template is logged, not the name "slot" that was sent.
        Assert.StartsWith("PUT /Games/SavedGames/{name} 200 ", requests[2]);
        Assert.StartsWith("GET /Pellmire/cs.php 200 ", requests[3]);
        Assert.StartsWith("GET (no route) 404 ", requests[4]);
        // Log.All joins the text of all captured categories, exceptions included, so a ticket may
        // not slip out through another logger either.
        foreach (var hidden in new[] { ticket, Secrets.Hash(ticket), secret, "q=" })
            Assert.DoesNotContain(hidden, Log.All);
        Assert.NotEmpty(account + csid);
    }

    [Fact]
    public async Task The_data_folder_and_the_database_are_the_owners_only_even_when_made_open_before()
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        Directory.CreateDirectory(DataDir);
        // Set explicitly, since the mode of a newly created folder depends on the umask. Open is
        // 0755.
        File.SetUnixFileMode(DataDir, Open);
        var db = Path.Combine(DataDir, ServerApp.DatabaseFile);
        // SQLite takes an empty file as an empty database, so the server uses this file and its
        // 0644 mode instead of creating one.
        File.WriteAllBytes(db, Array.Empty<byte>());
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Start();
        // The login writes to the database, which brings the -wal file into being. The checks
        // follow while the server runs, because SQLite removes that file when the last connection
        // closes.
        await Login("device-mode-0001");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(DataDir));
        // Masking out 0600 leaves the bits that must not be set: 0644 would leave 0044 and fail,
        // 0600 leaves 0.
        foreach (var file in new[] { db, db + "-wal", db + "-shm" })
            if (File.Exists(file)) Assert.True((File.GetUnixFileMode(file) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) == 0, file);
        // Without this the loop could have skipped a missing -wal file and proved nothing about
        // it.
        Assert.True(File.Exists(db + "-wal"));
    }

    [Fact]
    public void A_new_data_folder_is_made_for_the_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        Start();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(DataDir));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(DataDir, ServerApp.DatabaseFile)));
    }

    public override void Dispose()
    {
        // The base stops the server first, so it opens no further connections once the
        // process-wide pools are cleared.
        base.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
