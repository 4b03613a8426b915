namespace Brindlemoor.Engine;

/// <summary>
/// Working room (lists, tables, buffers) grown while playing by a component that is made afresh at every episode's
/// start (an environment's agent, a board's hint search). The component takes its room the first time it needs it
/// and, once destroyed, clears it and leaves it here, holding it no more; the next component that needs one takes
/// that room, so no room is grown twice and no two components share one.
/// </summary>
public static class Spare<T> where T : class, new()
{
    private static T? _left;

    /// <summary>The room the last destroyed component left, else a new one.</summary>
    public static T Take()
    {
        var room = _left ?? new T();
        _left = null;
        return room;
    }

    /// <summary>Leaves a cleared room for the next component that needs one.</summary>
    public static void Leave(T room) => _left = room;
}
