namespace Orvandel.Engine.Platform;

/// <summary>The engine's unseeded uniform source, used for battle chances and cosmetics.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1).</summary>
    float Value { get; }
    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);
    /// <summary>An int in [min, max) (max exclusive, as integer ranges are).</summary>
    int Range(int min, int max);
}
