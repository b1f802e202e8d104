namespace Skyrend.Runtime;

/// <summary>Object layers with a fixed meaning to the engine.</summary>
public static class Layers
{
    /// <summary>Every UI object is on this layer.</summary>
    public const int UI = 5;
}
