namespace Brindlemoor.Game.Tests.App;

/// <summary>
/// A games service in memory that keeps a revision count as the game's server does: a write made over another
/// revision than the cloud's is refused, naming the cloud's copy. Each step can be told to fail.
/// </summary>
public sealed class ScriptedCloud : ICloudSaveService
{
    public byte[] Data = Array.Empty<byte>();
    public string Description = "";
    public long Revision;
    public DateTime ModifiedUtc = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public bool OpenFails, ReadFails, WriteFails;
    /// <summary>Runs when a write arrives, before it is judged (another device saving at that moment).</summary>
    public Action? BeforeWrite;
    public int Writes;

    public bool IsSignedIn { get; set; } = true;
    public void SignIn(Action<bool> done) { IsSignedIn = true; done(true); }
    public void SignOut() => IsSignedIn = false;

    private CloudSavedGame Info(string name) => new(name, Description, ModifiedUtc, true) { Revision = Revision };

    /// <summary>Another device's save.</summary>
    public void SaveFromElsewhere(string json, string description)
    {
        Data = System.Text.Encoding.UTF8.GetBytes(json);
        Description = description;
        Revision++;
        ModifiedUtc = ModifiedUtc.AddHours(1);
    }

    public void Open(string name, Action<CloudSavedGame?, string> done)
    {
        if (OpenFails || !IsSignedIn) { done(null, "no connection"); return; }
        done(Info(name), "");
    }

    public void Read(CloudSavedGame game, Action<byte[]?, string> done)
    {
        if (ReadFails) { done(null, "connection lost"); return; }
        done(Data, "");
    }

    public void Write(CloudSavedGame game, byte[] data, string description, Action<CloudSavedGame?, string> done)
    {
        BeforeWrite?.Invoke();
        if (WriteFails) { done(null, "server error 500"); return; }
        if (game.Revision != Revision) { done(Info(game.Name), "another device saved first"); return; }
        Data = data;
        Description = description;
        Revision++;
        ModifiedUtc = ModifiedUtc.AddHours(1);
        Writes++;
        done(Info(game.Name), "");
    }
}
