namespace Brindlemoor.Engine;

/// <summary>Where an animator is: its state, how far into it (1 = one play) and the clip length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => name == Name;
    public int ShortNameHash => Animator.StringToHash(Name);
}
