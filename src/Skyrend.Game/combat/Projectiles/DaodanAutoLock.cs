using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>A missile marker with no behaviour; none of the game's templates carries it.</summary>
public sealed class DaodanAutoLock : Component
{
}
