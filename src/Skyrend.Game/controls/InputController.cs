using Skyrend.Runtime;
using Vardo.Skyrend.InputModel;

namespace Vardo.Skyrend.Controllers;

/// <summary>
/// The flight kit's input switch: tells its input model whether it reads on-screen axes (mobile) or keys, and in
/// every physics step hands the action codes pressed in that step to <see cref="AcionPressed"/>. The battle's own
/// flight controls do not use it.
/// </summary>
public sealed class InputController : Component
{
    /// <summary>The first instance created (a destroyed one reads as null, so the next scene's takes over).</summary>
    public static InputController? runtime;

    public ActionInputModel? InputModel;
    public bool isMobile;

    /// <summary>Receives the action codes pressed in each physics step (an empty list when none).</summary>
    public event Action<List<int>>? AcionPressed;

    public override void Awake()
    {
        if (runtime == null)
        {
            runtime = this;
        }
        if (InputModel == null)
        {
            InputModel = GetComponent<ActionInputModel>();
        }
        ChangeControllers(isMobile);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(runtime, this))
        {
            runtime = null;
        }
    }

    public void ChangeControllers(bool isSetMobile)
    {
        isMobile = isSetMobile;
        if (InputModel != null)
        {
            InputModel.SetType(isSetMobile ? InputModelType.Mobile : InputModelType.Keyboard);
        }
    }

    public void ChangeCotroller() => ChangeControllers(!isMobile);

    public override void FixedUpdate()
    {
        if (InputModel == null)
        {
            return;
        }
        var codes = InputModel.GetActions();
        AcionPressed?.Invoke(codes);
    }
}
