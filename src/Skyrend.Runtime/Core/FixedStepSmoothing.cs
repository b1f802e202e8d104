using System.Numerics;

namespace Skyrend.Runtime;

/// <summary>
/// For an object that moves in FixedUpdate (a chase camera, say): between fixed steps it is drawn blended between
/// its last two stepped poses, one step behind, so it glides at any frame rate instead of moving at 50 Hz under a
/// 60 Hz display. FixedUpdate code always sees the stepped pose. A move made outside the fixed steps is a cut.
/// Only a root object is blended: a child already moves with its parent (and a blended local pose would drift).
/// </summary>
public sealed class FixedStepSmoothing : Component
{
    Vector3 prevPos, curPos;
    Quaternion prevRot = Quaternion.Identity, curRot = Quaternion.Identity;
    int shownVersion = -1;
    bool shown;

    public override void OnEnable()
    {
        Cut();
        SmoothingSystem.Ensure().Add(this);
    }

    public override void OnDisable()
    {
        RestoreStepped();
        SmoothingSystem.Ensure().Remove(this);
    }

    void Cut()
    {
        prevPos = curPos = Transform.Position;
        prevRot = curRot = Transform.Rotation;
        shown = false;
    }

    internal void RestoreStepped()
    {
        if (!shown)
        {
            return;
        }
        shown = false;
        if (Transform.Version != shownVersion)
        {
            Cut(); // moved by other code since it was drawn: start again from there
            return;
        }
        Transform.SetPositionAndRotation(curPos, curRot);
    }

    internal void Capture()
    {
        prevPos = curPos;
        prevRot = curRot;
        curPos = Transform.Position;
        curRot = Transform.Rotation;
    }

    internal void Show(float alpha)
    {
        if (Transform.Parent != null)
        {
            Cut();
            return;
        }
        if (curPos == prevPos && curRot == prevRot)
        {
            return;
        }
        Transform.SetPositionAndRotation(Vector3.Lerp(prevPos, curPos, alpha), Quaternion.Slerp(prevRot, curRot, alpha));
        shownVersion = Transform.Version;
        shown = true;
    }

    sealed class SmoothingSystem : EngineSystem
    {
        readonly List<FixedStepSmoothing> items = new();

        public static SmoothingSystem Ensure() => Engine.GetSystem<SmoothingSystem>() ?? Engine.AddSystem(new SmoothingSystem());

        public void Add(FixedStepSmoothing s)
        {
            if (!items.Contains(s))
            {
                items.Add(s);
            }
        }

        public void Remove(FixedStepSmoothing s) => items.Remove(s);

        public override void OnFixedStepBegin()
        {
            for (var i = 0; i < items.Count; i++)
            {
                items[i].RestoreStepped();
            }
        }

        public override void OnFixedStep(float dt)
        {
            for (var i = 0; i < items.Count; i++)
            {
                items[i].Capture();
            }
        }

        public override void OnAfterFixedSteps(float alpha)
        {
            for (var i = 0; i < items.Count; i++)
            {
                items[i].Show(alpha);
            }
        }
    }
}
