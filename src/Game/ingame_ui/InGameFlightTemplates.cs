/*
 * Builds the game objects behind the interface's flights and registers a builder for each under
 * its prefab path. EnsureRegistered is the way in and hands over delegates rather than finished
 * objects. A builder creates a root without a parent, adds the flight component and, where that
 * component changes its picture later, gives it the image to work on. Position, target and timing
 * are left to the component's Use.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Templates of the interface's pooled flights.</summary>
public static class InGameFlightTemplates
{
    public const string Category = "InGame";

    public static void EnsureRegistered()
    {
        Register("Prefabs/InGame/InGame_Goal_Particle", BuildGoal);
        Register("Prefabs/InGame/InGame_Goal_Particle_Ice_01", () => BuildIce("InGame_Goal_Particle_Ice_01", "IceObject_01", new Vector2(48, 96)));
        Register("Prefabs/InGame/InGame_Goal_Particle_Ice_02", () => BuildIce("InGame_Goal_Particle_Ice_02", "IceObject_02", new Vector2(96, 96)));
        Register("Prefabs/InGame/InGame_MoveCount_Particle", BuildMoveCount);
        Register("Prefabs/Lobby/Floating_Gold_01", BuildGold);
    }

    private static void Register(string path, Func<GameObject> builder)
    {
        // A path that already has a template is left alone, so repeated calls change nothing and
        // an earlier registration wins.
        if (!Assets.HasTemplate(path)) Assets.RegisterTemplate(path, builder);
    }

    private static RectTransform Root(string name, Vector2 size) => HudKit.Node(name, null, HudKit.Centre, Vector2.Zero, size);

    private static GameObject BuildGoal()
    {
        var root = Root("InGame_Goal_Particle", new Vector2(72, 72));
        var p = root.GameObject.AddComponent<InGameGoalParticle>();
        var icon = HudKit.Fill("Icon", root);
        p.Icon = icon.GameObject;
        // No sprite yet: the goal type is known only at use, when AssignBlockIcon picks the
        // picture.
        p.ImgIcon = HudKit.Image(icon, null);
        p.Trail = SparkleTrail.AddTo(root);
        p.Trail.Flying = () => p.OnFlying;
        return root.GameObject;
    }

    private static GameObject BuildIce(string name, string art, Vector2 size)
    {
        var root = Root(name, size);
        var p = root.GameObject.AddComponent<InGameGoalParticleIce>();
        var icon = HudKit.Node("Icon", root, HudKit.Centre, Vector2.Zero, size);
        p.Icon = icon.GameObject;
        p.TrIcon = icon;
        // The ice sprite is fixed here, because the ice flight overrides AssignBlockIcon to do
        // nothing.
        p.ImgIcon = HudKit.Image(icon, Assets.LoadSprite(ArtPaths.IceObjects, art));
        return root.GameObject;
    }

    private static GameObject BuildMoveCount()
    {
        var root = Root("InGame_MoveCount_Particle", new Vector2(56, 56));
        root.GameObject.AddComponent<InGameMoveCountParticle>();
        SparkleTrail.AddTo(root, 4).Tint = new Color(1f, 0.85f, 0.4f, 1f);
        HudKit.Image(root, Assets.LoadSprite(ArtPaths.Effects, "Star"), new Color(1f, 0.95f, 0.55f, 1f));
        // The glow is a child of the root, so it travels with the star.
        var glow = HudKit.Node("Glow", root, HudKit.Centre, Vector2.Zero, new Vector2(90, 90));
        HudKit.Image(glow, Assets.LoadSprite(ArtPaths.Effects, "Glow"), new Color(1f, 0.85f, 0.3f, 0.7f));
        return root.GameObject;
    }

    private static GameObject BuildGold()
    {
        var root = Root("Floating_Gold_01", new Vector2(56, 56));
        var g = root.GameObject.AddComponent<FloatingGold>();
        g.ImgCoin = HudKit.Image(root, HudKit.GoldIcon());
        return root.GameObject;
    }
}
