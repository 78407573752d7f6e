/*
 * Sets up what the rendering tests share: a runtime with an empty scene loaded, and makers that
 * add cameras and unit boxes to it. SceneObject.Create takes no runtime, so a test builds the
 * fixture first and disposes it at the end.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.Tests.Rendering;

/// <summary>A headless runtime with one scene built by the test, plus small makers for cameras and pieces.</summary>
public sealed class RenderFixture : IDisposable
{
    public RenderFixture()
    {
        Rt = new Runtime(new RuntimeOptions { Catalogue = new SceneCatalogue().Add(0, "empty", _ => { }), RethrowErrors = true });
        Rt.LoadNow(0);
    }

    public Runtime Rt { get; }

    public Camera MakeCamera(Vector3 position, Vector3 lookAt, bool orthographic = false, string tag = "")
    {
        var o = SceneObject.Create("camera");
        o.Tag = tag;
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var c = o.Add<Camera>();
        c.Orthographic = orthographic;
        // VisibilityTests computes its edge case from these two values: half the view's height is
        // 5 when orthographic, and 10 * tan 30° = 5.77 at distance 10 otherwise.
        c.OrthographicSize = 5;
        c.FieldOfView = 60;
        return c;
    }

    public MeshRenderer MakePiece(Vector3 position, Material? shared = null)
    {
        var o = SceneObject.Create("piece");
        o.Transform.Position = position;
        var r = o.Add<MeshRenderer>();
        r.Mesh = MeshShapes.Box(1f);
        r.SharedMaterial = shared;
        return r;
    }

    public void Dispose() => Rt.Dispose();
}
