using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.GameData;

/// <summary>A fresh engine world and an empty design-data store per test; fixtures are built as JSON.</summary>
public abstract class GameDataTestBase : IDisposable
{
    protected GameDataTestBase()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        Rng.Seed(99);
        DesignData.Clear();
    }

    public virtual void Dispose()
    {
        DesignData.Clear();
        GameLoop.Reset();
    }

    /// <summary>A design-data fixture: items added in order, each an anonymous object of its fields.</summary>
    protected sealed class Fixture
    {
        private readonly JObject _root = new();

        public Fixture Add(string schema, string key, object? fields = null)
        {
            var item = fields == null ? new JObject() : JObject.FromObject(fields);
            item.AddFirst(new JProperty("_gdeSchema", schema));
            _root[key] = item;
            return this;
        }

        public string Json => _root.ToString();

        public void Open() => Assert.True(DesignData.InitFromText(Json));
    }

    protected static Fixture NewFixture() => new();
}
