using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>The main menu's controller, on the object tagged "MainCamera".</summary>
public sealed partial class MainUIManager : Component
{
}
