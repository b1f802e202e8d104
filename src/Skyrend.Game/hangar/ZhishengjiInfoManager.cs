using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>The hangar roster, on the menu's "MainCamera" object.</summary>
public sealed partial class ZhishengjiInfoManager : Component
{
}
