namespace Brindlemoor;

/// <summary>
/// A tiny xorshift generator for the scatter of purely visual effects (debris, confetti): it never touches the
/// board's or the engine's random streams, so effects leave the game's outcomes exactly as they were.
/// </summary>
public struct EffectRandom
{
    private uint _state;

    public EffectRandom(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>Moves the stream on by a value (a position, a time) so two effects started alike scatter differently.</summary>
    public void Stir(uint by) { _state += by | 1u; }

    /// <summary>The next value in 0..1.</summary>
    public float Next()
    {
        if (_state == 0) _state = 0x9E3779B9u;
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state % 10000) / 10000f;
    }
}
