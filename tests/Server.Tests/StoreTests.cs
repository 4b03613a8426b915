/*
 * Exercises IServerStore directly, without HTTP, running each rule once for every kind that
 * StoreKinds supplies. A test makes its own TestStore with small quotas where it needs them, and
 * moves t.Time by hand to reach expiry instead of waiting. Where a rule must hold under
 * contention, AtOnce runs the calls on many threads and the results are checked after all have
 * finished.
 */
using System.Text;

namespace Brindlemoor.Server.Tests;

/// <summary>The store's rules, the same on every kind of store.</summary>
public sealed class StoreTests
{
    /// <summary>Runs the work on that many threads, released together so their transactions overlap.</summary>
    internal static void AtOnce(int count, Action<int> work)
    {
        using var start = new Barrier(count);
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() => { start.SignalAndWait(); work(i); })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }

    [Theory, StoreKinds]
    public void A_device_is_one_player_and_a_login_beyond_the_session_quota_ends_the_oldest(string kind)
    {
        using var t = new TestStore(kind, new StoreQuotas { SessionsPerDevice = 3 });
        var logins = new List<PlayerLogin>();
        for (int i = 0; i < 5; i++)
        {
            logins.Add(t.Store.Login("device-one-0001"));
            // A second between logins gives each session its own time, so which one is oldest is
            // never in doubt.
            t.Time.Now += TimeSpan.FromSeconds(1);
        }
        Assert.Single(logins.Select(l => l.PlayerId).Distinct());
        Assert.Null(logins[0].LastLoginUtc);
        // The logins fall at seconds 0 to 4 and the clock now stands at 5. The fifth must report
        // the fourth, at second 3, which is now minus 2.
        Assert.Equal(t.Time.Now.UtcDateTime.AddSeconds(-2), logins[4].LastLoginUtc);
        // With a quota of 3, the fourth login ends the first session and the fifth ends the
        // second.
        Assert.Equal(new[] { false, false, true, true, true }, logins.Select(l => t.Store.SessionOf(l.SessionTicket) != null));
        Assert.All(logins.Skip(2), l => Assert.Equal(l.PlayerId, t.Store.SessionOf(l.SessionTicket)!.PlayerId));

        var other = t.Store.Login("device-two-0002");
        Assert.NotEqual(logins[0].PlayerId, other.PlayerId);
        Assert.NotNull(t.Store.SessionOf(logins[4].SessionTicket)); // another device's login ends none of these

        // The last session began at second 4 and the clock now moves to 24 hours after second 5,
        // so it is 24 hours and one second old and must have expired.
        t.Time.Now += TimeSpan.FromHours(24);
        Assert.Null(t.Store.SessionOf(logins[4].SessionTicket));
        Assert.Null(t.Store.SessionOf("not-a-ticket"));
        Assert.Null(t.Store.SessionOf(null));
    }

    [Theory, StoreKinds]
    public void A_session_names_the_games_account_and_a_wrong_secret_links_nothing(string kind)
    {
        using var t = new TestStore(kind);
        var a = t.Store.Login("device-acct-000a");
        var b = t.Store.Login("device-acct-000b");
        Assert.Null(t.Store.SessionOf(a.SessionTicket)!.GamesAccount);
        var (account, secret) = t.Store.CreateGamesAccount(a.PlayerId)!.Value;
        // b gets an account of its own first, so the failed links below can be seen to leave the
        // existing link in place and not merely to add none.
        var (otherAccount, _) = t.Store.CreateGamesAccount(b.PlayerId)!.Value;
        Assert.Equal(account, t.Store.SessionOf(a.SessionTicket)!.GamesAccount);

        // A right id with a wrong secret and an unknown id with a real secret both give false.
        Assert.False(t.Store.LinkGamesAccount(b.PlayerId, account, secret + "x"));
        Assert.False(t.Store.LinkGamesAccount(b.PlayerId, "0000000000000000", secret));
        Assert.Equal(otherAccount, t.Store.GamesAccountOf(b.PlayerId));
        // A successful link replaces b's earlier account, and b's existing session shows the new
        // one without another login.
        Assert.True(t.Store.LinkGamesAccount(b.PlayerId, account, secret));
        Assert.Equal(account, t.Store.SessionOf(b.SessionTicket)!.GamesAccount);
    }

    [Theory, StoreKinds]
    public void Of_many_writes_over_one_revision_exactly_one_wins(string kind)
    {
        using var t = new TestStore(kind);
        var player = t.Store.Login("device-race-0001").PlayerId;
        var (account, _) = t.Store.CreateGamesAccount(player)!.Value;
        // Base revision 0 means the name does not exist yet; this write makes revision 1, the base
        // for all the racing writes.
        Assert.Equal(SaveOutcome.Written, t.Store.WriteSavedGame(account, "slot", 0, "1-1", new byte[] { 1 }).Outcome);

        var outcomes = new (SaveOutcome Outcome, SavedGameInfo Current)[32];
        AtOnce(outcomes.Length, _ => t.Store.SavedGame(account, "slot")); // connections opened beforehand, so the writes meet
        AtOnce(outcomes.Length, i => outcomes[i] = t.Store.WriteSavedGame(account, "slot", 1, $"{i}-0", Encoding.UTF8.GetBytes("copy " + i)));

        // Assert.Single returns the one matching index, which identifies the text that must have
        // been stored.
        var winner = Assert.Single(Enumerable.Range(0, outcomes.Length), i => outcomes[i].Outcome == SaveOutcome.Written);
        // Winner and losers alike report revision 2. A loser is thus told the state it lost to,
        // not the revision 1 it started from.
        Assert.All(outcomes, o => Assert.Equal(2, o.Current.Revision));
        Assert.All(outcomes.Where(o => o.Outcome != SaveOutcome.Written), o => Assert.Equal(SaveOutcome.Conflict, o.Outcome));
        var (info, data) = t.Store.SavedGameWithData(account, "slot");
        // Description and data must come from the same write, so a mix of two writers would show
        // here.
        Assert.Equal($"{winner}-0", info.Description);
        Assert.Equal("copy " + winner, Encoding.UTF8.GetString(data));
    }

    [Theory, StoreKinds]
    public void Quotas_refuse_what_a_device_or_an_account_may_not_hold(string kind)
    {
        using var t = new TestStore(kind, new StoreQuotas { GamesAccountsPerDevice = 2, SavedGamesPerAccount = 2, BytesPerAccount = 100 });
        var player = t.Store.Login("device-quota-001").PlayerId;
        var (account, _) = t.Store.CreateGamesAccount(player)!.Value;
        Assert.NotNull(t.Store.CreateGamesAccount(player));
        // The quota of 2 is used up, and the refusal is a null, not an exception. The next line
        // shows that another device has a count of its own.
        Assert.Null(t.Store.CreateGamesAccount(player));
        Assert.NotNull(t.Store.CreateGamesAccount(t.Store.Login("device-quota-002").PlayerId));
        t.Store.LinkGamesAccount(player, account, "wrong"); // the last created stays linked

        // The writes below go to the second account, the one still linked, and no longer to the
        // first.
        account = t.Store.GamesAccountOf(player)!;
        // The rows run in order and build on each other. A refused write stores nothing, so b
        // still starts from revision 0 on its second try. Reaching the limit exactly is allowed:
        // 60 + 40 = 100. Rewriting a counts its new size in place of the old, so 61 is too much
        // beside b's 40 while 60 fits.
        foreach (var (name, baseRevision, bytes, expected) in new (string, long, int, SaveOutcome)[]
        {
            ("a", 0, 60, SaveOutcome.Written),
            ("b", 0, 50, SaveOutcome.AccountFull),       // 60 + 50 > 100
            ("b", 0, 40, SaveOutcome.Written),
            ("c", 0, 1, SaveOutcome.TooManySavedGames),  // a third name
            ("a", 1, 61, SaveOutcome.AccountFull),       // 40 + 61 > 100
            ("a", 1, 60, SaveOutcome.Written),           // a name already held may be written again
        })
            Assert.True(expected == t.Store.WriteSavedGame(account, name, baseRevision, "1-1", new byte[bytes]).Outcome, $"{name} {bytes}");
        // Only accepted writes raise a revision: a was written twice and b once. The list is
        // expected in order of name.
        Assert.Equal(new[] { ("a", 2L), ("b", 1L) }, t.Store.SavedGames(account).Select(g => (g.Name, g.Revision)));
    }

    [Theory, StoreKinds]
    public void A_grant_is_sent_again_until_its_player_confirms_it_and_never_to_two_devices_at_once(string kind)
    {
        var lease = TimeSpan.FromMinutes(30);
        using var t = new TestStore(kind, new StoreQuotas { GrantLease = lease });
        var a = t.Store.Login("device-grant-00a").PlayerId;
        var b = t.Store.Login("device-grant-00b").PlayerId;
        var cs = t.Store.CustomerServiceId(a);
        var gold = t.Store.AddGrant(cs, "gold", 500);
        var noad = t.Store.AddGrant(cs, "noad", 1);
        t.Store.AddGrant(t.Store.CustomerServiceId(b), "gold", 7); // another id's grant

        // Grants come in the order they were added, and b's 7 gold stays out because it belongs to
        // another customer service id.
        Assert.Equal(new[] { new Grant(gold, "gold", 500), new Grant(noad, "noad", 1) }, t.Store.OfferGrants(cs, a));
        Assert.Equal(new[] { gold, noad }, t.Store.OfferGrants(cs, a).Select(g => g.Id)); // the answer was lost: the same again
        Assert.Empty(t.Store.OfferGrants(cs, b));                                           // sent to a, not to b meanwhile
        // A confirmation counts only from the player the grant was sent to, so b changes nothing
        // here.
        Assert.Equal(0, t.Store.ConfirmGrants(cs, b, new[] { gold }));
        // The result counts grants newly delivered: the repeated id counts once, and confirming it
        // again gives 0.
        Assert.Equal(1, t.Store.ConfirmGrants(cs, a, new[] { gold, gold }));
        Assert.Equal(0, t.Store.ConfirmGrants(cs, a, new[] { gold }));
        Assert.Equal(new[] { noad }, t.Store.OfferGrants(cs, a).Select(g => g.Id));

        // a never confirmed the other: once its lease ran out, b may have it, and then a may not.
        t.Time.Now += lease + TimeSpan.FromSeconds(1);
        // The clock is one second past the 30-minute lease, so noad is free again and this offer
        // leases it to b.
        Assert.Equal(new[] { noad }, t.Store.OfferGrants(cs, b).Select(g => g.Id));
        Assert.Empty(t.Store.OfferGrants(cs, a));
        // a was offered this grant earlier, but b holds the lease now, so a's late confirmation
        // must not count.
        Assert.Equal(0, t.Store.ConfirmGrants(cs, a, new[] { noad }));
        Assert.Equal(1, t.Store.ConfirmGrants(cs, b, new[] { noad }));
        Assert.Empty(t.Store.OfferGrants(cs, a));
        Assert.Empty(t.Store.OfferGrants(cs, b));
    }

    [Theory, StoreKinds]
    public void A_grant_asked_for_by_many_devices_at_once_goes_to_one_and_an_id_is_issued_once(string kind)
    {
        using var t = new TestStore(kind);
        var players = Enumerable.Range(0, 12).Select(i => t.Store.Login($"device-many-{i:D4}").PlayerId).ToArray();
        var ids = new string[players.Length];
        // All twelve threads ask for the same player's id, so two of them creating one at the same
        // moment would show as two distinct values.
        AtOnce(players.Length, i => ids[i] = t.Store.CustomerServiceId(players[0]));
        var cs = Assert.Single(ids.Distinct());
        Assert.True(t.Store.CustomerServiceIdExists(cs));
        Assert.False(t.Store.CustomerServiceIdExists("CS000000000000"));

        t.Store.AddGrant(cs, "gold", 10);
        var offered = new List<Grant>[players.Length];
        // Here each thread asks as a different player for the same id's single grant.
        AtOnce(players.Length, i => offered[i] = t.Store.OfferGrants(cs, players[i]));
        Assert.Single(offered, o => o.Count == 1);
        // One list with a single grant and eleven empty ones account for all twelve, so the grant
        // was handed out exactly once.
        Assert.Equal(players.Length - 1, offered.Count(o => o.Count == 0));
    }

    [Theory, StoreKinds]
    public void Progress_keeps_the_highest_value(string kind)
    {
        using var t = new TestStore(kind);
        var player = t.Store.Login("device-progress1").PlayerId;
        // The highest value comes in the middle: 12 must replace 5, and the later 3 must not
        // replace 12.
        foreach (var v in new[] { 5, 12, 3 }) t.Store.RecordProgress(player, v);
        Assert.Equal(12, t.Store.ProgressOf(player));
    }
}
