using SixFields.Engine;

namespace SixFields.Engine.Tests.Core;

/// <summary>A runtime with scenes built by small lambdas; errors in hooks fail the test.</summary>
public static class TestRuntime
{
    public static Runtime With(params Action<Runtime>[] scenes)
    {
        var cat = new SceneCatalogue();
        for (int i = 0; i < scenes.Length; i++) cat.Add(i, "test " + i, scenes[i]);
        var rt = new Runtime(new RuntimeOptions { Catalogue = cat, RethrowErrors = true });
        rt.LoadNow(0);
        return rt;
    }
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "r";

    private void Note(string what) => Journal.Add(Label + ":" + what);
    protected internal override void OnCreated() => Note("created");
    protected internal override void OnStartup() => Note("startup");
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
}
