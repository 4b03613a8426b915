namespace Brindlemoor.Engine;

/// <summary>Something with a tint that tweens and animation clips can drive (sprites, images, labels).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something with an overall opacity (a group of widgets) that animation clips can drive.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
