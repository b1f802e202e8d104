using System.Collections;
using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Added to the player's wreck: takes the main camera onto the wreck's "Model/cameraPos" seat while it falls; when
/// the wreck lands on the sea or the ground the camera hovers 10 units above it, and from 1 s later rises to 50
/// units above it over 6 s. The wreck then lies on its side.
/// </summary>
public sealed class DeadCameraFollow : Component
{
    /// <summary>Seconds the rise to the overlook takes.</summary>
    public const float RiseSeconds = 6f;

    GameObject? Camera;
    Transform? model;
    bool isModelRot = true;
    Routine? rising;

    /// <summary>True once the wreck has landed and lies still.</summary>
    public bool Landed => !isModelRot;

    public override void Start()
    {
        Camera = GameObject.FindWithTag(Tags.MainCamera);
        model = Transform.Find("Model");
        if (model != null && model.GameObject.GetComponent<WreckContactRelay>() == null)
        {
            // The body is on "Model": its contacts reach this component through the relay.
            model.GameObject.AddComponent<WreckContactRelay>().owner = this;
        }
        var seat = model?.Find("cameraPos");
        if (Camera == null || seat == null)
        {
            return;
        }
        Camera.Transform.SetParent(seat, false);
        Camera.Transform.LocalRotation = Quaternion.Identity;
        Camera.Transform.LocalPosition = Vector3.Zero;
    }

    public override void Update()
    {
        if (!isModelRot && model != null)
        {
            model.Rotation = Quat.Euler(0, 0, 90);
            HoldBody();
        }
    }

    /// <summary>The wreck touched another body: only the sea and the ground count as a landing.</summary>
    public void OnWreckTouched(string otherTag)
    {
        if (otherTag is not (Tags.Ocean or Tags.Ground) || model == null)
        {
            return;
        }
        if (Camera != null)
        {
            var cam = Camera.Transform;
            cam.SetParent(null);
            cam.Position = model.Position + new Vector3(0, 10, 0);
            cam.LookAt(model.Position);
            var look = cam.Rotation;
            var tilted = look * Quat.Euler(-10, 0, 0);
            cam.Rotation = Quat.Slerp(look, tilted, 0.5f);
        }
        StopBody();
        isModelRot = false;
        CancelInvoke(nameof(MoveDeadCamera));
        Invoke(nameof(MoveDeadCamera), 1f);
    }

    /// <summary>Moves the camera smoothly to 50 units above the wreck body as it is now, over 6 s (scaled time).</summary>
    public void MoveDeadCamera()
    {
        if (Camera == null || model == null)
        {
            return;
        }
        StopRoutine(rising);
        rising = StartRoutine(Rise(Camera.Transform, model.Position + new Vector3(0, 50, 0)));
    }

    static IEnumerator Rise(Transform cam, Vector3 to)
    {
        var from = cam.Position;
        var t = 0f;
        while (t < RiseSeconds)
        {
            t += Time.DeltaTime;
            var k = Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(t / RiseSeconds));
            if (cam == null)
            {
                yield break;
            }
            cam.Position = Vector3.Lerp(from, to, k);
            yield return null;
        }
    }

    void StopBody()
    {
        var rb = model!.GameObject.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.UseGravity = false;
        }
        var box = model.GameObject.GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Enabled = false;
        }
    }

    // Landed: the body lies on its side and stays put.
    void HoldBody()
    {
        var rb = model!.GameObject.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }
}

/// <summary>Passes the wreck body's contacts to its <see cref="DeadCameraFollow"/>.</summary>
public sealed class WreckContactRelay : Component, ICollisionHandler
{
    public DeadCameraFollow? owner;

    public void OnCollisionEnter(Collision collision)
    {
        if (owner != null)
        {
            owner.OnWreckTouched(collision.Tag);
        }
    }
}
