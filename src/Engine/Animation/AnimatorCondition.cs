/*
 * Pairs a parameter name with a comparison mode and threshold; the factories choose the mode, and
 * Holds compares a float, so flags and integers are tested as floats too.
 */
namespace Brindlemoor.Engine;

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test on one parameter; every condition of a transition must hold for it to fire.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>
    /// Equal to what IsTrue returns, so the condition does not record that the parameter is a
    /// trigger.
    /// </summary>
    public static AnimatorCondition Trigger(string name) => new(name, AnimatorConditionMode.If);
    public static AnimatorCondition IsTrue(string name) => new(name, AnimatorConditionMode.If);
    public static AnimatorCondition IsFalse(string name) => new(name, AnimatorConditionMode.IfNot);
    public static AnimatorCondition IntEquals(string name, int value) => new(name, AnimatorConditionMode.Equals, value);
    public static AnimatorCondition Greater(string name, float value) => new(name, AnimatorConditionMode.Greater, value);
    public static AnimatorCondition Less(string name, float value) => new(name, AnimatorConditionMode.Less, value);

    /// <summary>
    /// Greater and Less are strict: a value equal to Threshold fails both. Equals allows a gap
    /// under 0.0001, so IntEquals(name, 3) holds for 3.00005 but not for 3.001.
    /// </summary>
    internal bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0f,
        AnimatorConditionMode.IfNot => value == 0f,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => MathF.Abs(value - Threshold) < 1e-4f,
        AnimatorConditionMode.NotEqual => MathF.Abs(value - Threshold) >= 1e-4f,
        _ => false,
    };
}
