/*
 * Holds a factory for each stage tutorial and registers it with the asset system under a path
 * built from the pool category and its name. EnsureRegistered walks the table and hands over a
 * closure that makes the game object, attaches the script and lets a TutorialScript build its own
 * nodes.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Registers every stage script as a pool template of category "Tutorial", named as its class.</summary>
public static class TutorialTemplates
{
    /// <summary>
    /// The name is the key that ends the template path, and the class may differ: 036 and 061 both
    /// make a TutorialGamePlayTilePages, told apart by tile type and page terms.
    /// </summary>
    public static readonly (string Name, Func<Tutorial> Make)[] All =
    {
        ("TutorialGamePlay001", () => new TutorialGamePlay001()),
        ("TutorialGamePlay002", () => new TutorialGamePlay002()),
        ("TutorialGamePlay004", () => new TutorialGamePlay004()),
        ("TutorialGamePlay011", () => new TutorialGamePlay011()),
        ("TutorialGamePlay019", () => new TutorialGamePlay019()),
        ("TutorialGamePlay021", () => new TutorialGamePlay021()),
        ("TutorialGamePlay166", () => new TutorialGamePlay166()),
        ("TutorialGamePlay201", () => new TutorialGamePlay201()),
        ("TutorialGamePlay003", () => new TutorialGamePlay003()),
        ("TutorialGamePlay005", () => new TutorialGamePlay005()),
        ("TutorialGamePlay006", () => new TutorialGamePlay006()),
        ("TutorialGamePlay007", () => new TutorialGamePlay007()),
        ("TutorialGamePlay008", () => new TutorialGamePlay008()),
        ("TutorialGamePlay009", () => new TutorialGamePlay009()),
        ("TutorialGamePlay013", () => new TutorialGamePlay013()),
        ("TutorialGamePlay036", () => new TutorialGamePlayTilePages(BlockType.TileIce, "Tutorial/gameplay_36_001", "Tutorial/gameplay_36_002")),
        ("TutorialGamePlay061", () => new TutorialGamePlayTilePages(BlockType.TileConveyorBelt, "Tutorial/gameplay_61_001")),
        ("TutorialGamePlay076", () => new TutorialGamePlay076()),
        ("TutorialGamePlay096", () => new TutorialGamePlay096()),
        ("TutorialGamePlay131", () => new TutorialGamePlay131()),
    };

    /// <summary>
    /// May be called again: a path that already has a template is skipped.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (name, make) in All)
        {
            string path = $"Prefabs/{InGameTutorial.PoolCategory}/{name}";
            if (Assets.HasTemplate(path)) continue;
            Assets.RegisterTemplate(path, () =>
            {
                var go = new GameObject(name);
                var script = make();
                // The script must be attached before BuildTemplate runs, since that method hangs
                // its nodes under the script's Transform.
                go.AddComponent(script);
                (script as TutorialScript)?.BuildTemplate();
                return go;
            });
        }
    }
}
