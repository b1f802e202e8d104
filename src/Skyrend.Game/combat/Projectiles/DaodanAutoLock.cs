using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>A marker some missile templates carry; it has no behaviour.</summary>
public sealed class DaodanAutoLock : Component
{
}
