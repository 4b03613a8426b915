/*
 * Runs the grant command against a real data directory and then reopens the store to see what was
 * kept. An accepted grant exits with 0 and can be offered to the player; a refused one exits with
 * 2 and writes to the error output.
 */
namespace Brindlemoor.Server.Tests;

/// <summary>The customer-service desk's grant command: what it takes and what it refuses.</summary>
public sealed class GrantCommandTests
{
    [Theory]
    [InlineData("gold 500", true)]
    [InlineData("noad", true)]
    [InlineData("noad 1", true)]
    [InlineData("gold", false)]
    [InlineData("gold 0", false)]
    [InlineData("gold -5", false)]
    [InlineData("gold +5", false)]
    [InlineData("gold 1000001", false)]
    [InlineData("gold 12abc", false)]
    [InlineData("noad 2", false)]
    [InlineData("gems 5", false)]
    [InlineData("", false)]
    public void A_grant_needs_an_issued_id_a_known_kind_and_an_amount_in_range(string grant, bool taken)
    {
        using var t = new TestStore("sqlite");
        var player = t.Store.Login("device-desk-0001").PlayerId;
        var cs = t.Store.CustomerServiceId(player);
        // Closed first, because the command opens the same data directory itself.
        t.Store.Dispose();

        // "gold 500" becomes id, gold, 500, --data-dir and the path. An empty grant leaves just
        // the id and the option.
        var args = new[] { cs }.Concat(grant.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Concat(new[] { "--data-dir", t.DataDir }).ToArray();
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(taken ? 0 : 2, GrantCommand.Run(args, output, errors));

        using var store = new ServerOptions { DataDir = t.DataDir }.OpenStore();
        var offered = store.OfferGrants(cs, player);
        Assert.Equal(taken ? 1 : 0, offered.Count);
        // The printed number has to be the id of the stored grant, so the desk can refer to it.
        if (taken) Assert.Contains($"(grant {offered[0].Id})", output.ToString());
        else Assert.NotEqual("", errors.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("CS")]
    [InlineData("cs0123456789ab")]
    [InlineData("CS0123456789AB\n")]
    [InlineData("CS0123456789AB")] // of the right form, but no player has it
    public void An_id_that_no_player_was_issued_is_refused(string id)
    {
        using var t = new TestStore("sqlite");
        t.Store.Dispose();
        var errors = new StringWriter();
        Assert.Equal(2, GrantCommand.Run(new[] { id, "gold", "5", "--data-dir", t.DataDir }, new StringWriter(), errors));
        // One id ends in a line break, and the message must still fit on one line.
        Assert.DoesNotContain("\n", errors.ToString().TrimEnd());
    }
}
