using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The throttle lever's handle. A press notes the pointer height; the release moves the lever one position by the
/// vertical travel: more than 10 screen pixels up steps toward forward thrust, more than 10 down toward reverse
/// (exactly 10 does nothing). The lever sound plays on every release, moved or not.
/// </summary>
public sealed class TuiganControll : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Screen pixels the pointer must travel, strictly more, to move the lever.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Canvas units between two lever positions.</summary>
    public const float HandleStep = 100f;

    public bool isClickTuigan;

    /// <summary>Pointer height at the press, screen pixels measured upwards.</summary>
    public float initTuiganY;
    public RectTransform? tuigan;
    public GameObject? joy;
    public JoyMoveControll? joyMoveControllScript;
    public AudioManager? m_audio;

    public override void Start()
    {
        if (joy == null)
        {
            joy = GameObject.FindWithTag(Tags.JoyControll);
        }
        if (joy != null)
        {
            joyMoveControllScript = joy.GetComponent<JoyMoveControll>();
        }
        tuigan = GetComponent<RectTransform>();
        m_audio = BattleLookup.Audio();
    }

    public void OnPointerDown(PointerEventData e)
    {
        isClickTuigan = true;
        initTuiganY = Screen.Height - e.Position.Y;
    }

    public void OnPointerUp(PointerEventData e)
    {
        TuiganMove(Screen.Height - e.Position.Y - initTuiganY);
        isClickTuigan = false;
    }

    /// <summary>Evaluates the drag that ends at the pointer's current height.</summary>
    public void TuiganMove() => TuiganMove(BattleLookup.PointerYUp - initTuiganY);

    /// <summary>Moves the lever by a vertical travel in screen pixels (positive: up).</summary>
    public void TuiganMove(float travel)
    {
        if (m_audio == null)
        {
            m_audio = BattleLookup.Audio();
        }
        if (m_audio != null)
        {
            m_audio.PlayOnShot_TuiganSound();
        }
        var joyMove = joyMoveControllScript;
        if (joyMove == null)
        {
            return;
        }
        var before = joyMove.currentTuiganState;
        switch (before)
        {
            case JoyMoveControll.TuiganState.MIDDLE:
                if (travel > DragThreshold)
                {
                    MoveHandle(+1);
                    joyMove.currentTuiganState = JoyMoveControll.TuiganState.UP;
                }
                else if (travel < -DragThreshold)
                {
                    MoveHandle(-1);
                    joyMove.currentTuiganState = JoyMoveControll.TuiganState.DOWN;
                }
                break;
            case JoyMoveControll.TuiganState.DOWN:
                if (travel > DragThreshold)
                {
                    MoveHandle(+1);
                    joyMove.currentTuiganState = JoyMoveControll.TuiganState.MIDDLE;
                }
                break;
            case JoyMoveControll.TuiganState.UP:
                if (travel < -DragThreshold)
                {
                    MoveHandle(-1);
                    joyMove.currentTuiganState = JoyMoveControll.TuiganState.MIDDLE;
                }
                break;
        }
        if (joyMove.currentTuiganState != before)
        {
            isClickTuigan = false;
        }
    }

    /// <summary>One lever step from a key or pad button: the same move a drag just past the threshold makes.</summary>
    public void StepLever(bool up) => TuiganMove(up ? DragThreshold + 1f : -(DragThreshold + 1f));

    void MoveHandle(int direction)
    {
        if (tuigan != null)
        {
            tuigan.AnchoredY += direction * HandleStep;
        }
    }
}
