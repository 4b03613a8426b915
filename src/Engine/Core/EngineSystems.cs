namespace Brindlemoor.Engine;

/// <summary>The engine's own frame systems, registered once when the loop is first used.</summary>
internal static class EngineSystems
{
    internal static void RegisterBuiltIns()
    {
        GameLoop.AddSystem(Input.CreateSystem());
        GameLoop.AddSystem(Audio.CreateSystem());
        GameLoop.AddSystem(new TweenSystem());
        GameLoop.AddSystem(new AnimationSystem());
        GameLoop.AddSystem(UI.EventSystem.Current);
    }
}
