using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Content;

/// <summary>Turns a model description into scene objects: one object per node, a mesh renderer where there is a mesh.</summary>
public static class ModelObjects
{
    /// <summary>A part whose bounds span fewer pixels than this (radius, at 720 lines) is drawn with its far mesh.</summary>
    public const float FarPixels = 36f;

    /// <summary>Below this many pixels (radius, at 720 lines) a part is drawn with its tiny mesh.</summary>
    public const float TinyPixels = 12f;

    /// <summary>
    /// Creates the object tree of <paramref name="model"/>. As a template it lives outside every scene and serves
    /// only to be instantiated; otherwise it is created in the active scene. Meshes are shared, not copied.
    /// </summary>
    public static GameObject Create(ModelNode model, bool template = true)
    {
        var go = template ? GameObject.CreateTemplate(model.Name) : new GameObject(model.Name);
        if (model.Tag != null)
        {
            go.Tag = model.Tag;
        }
        go.Transform.LocalPosition = model.LocalPosition;
        go.Transform.LocalRotation = model.LocalRotation;
        go.Transform.LocalScale = model.LocalScale;
        if (model.Mesh != null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = model.Mesh;
            if (model.FarMesh != null)
            {
                r.farMesh = model.FarMesh;
                r.farPixels = FarPixels;
            }
            if (model.TinyMesh != null)
            {
                r.tinyMesh = model.TinyMesh;
                r.tinyPixels = TinyPixels;
            }
        }
        MeshRenderer? whole = null;
        foreach (var child in model.Children)
        {
            var c = Create(child, template);
            c.Transform.SetParent(go.Transform, worldPositionStays: false);
            if (child.WholeBelowPixels > 0f && c.GetComponent<MeshRenderer>() is { } w)
            {
                w.wholeBelowPixels = child.WholeBelowPixels;
                whole = w;
            }
        }
        if (whole != null)
        {
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (!ReferenceEquals(r, whole))
                {
                    r.wholeUnit = whole;
                }
            }
        }
        return go;
    }
}
