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
        foreach (var child in model.Children)
        {
            Create(child, template).Transform.SetParent(go.Transform, worldPositionStays: false);
        }
        return go;
    }
}
