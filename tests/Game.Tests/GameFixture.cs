using SixFields.Engine;
using SixFields.Engine.Storage;

namespace SixFields.Game.Tests;

/// <summary>
/// The real game headless: real scene builders, an in-memory preferences store, a new run (the run-wide values
/// belong to the runtime, so fixtures on other test threads share none of them).
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int scene = -1, Action<PreferenceStore>? prefs = null, int seed = 1)
    {
        var store = PreferenceStore.InMemory();
        prefs?.Invoke(store);
        Runtime = new Runtime(new RuntimeOptions
        {
            Catalogue = GameScenes.Catalogue(),
            Preferences = store,
            RethrowErrors = true,
            Seed = seed,
            NoSound = true,
        });
        if (scene >= 0) Runtime.LoadNow(scene);
    }

    public Runtime Runtime { get; }
    public PreferenceStore Prefs => Runtime.Preferences;

    public void Frames(int n) => Runtime.RunFrames(n);
    public void Seconds(float s) => Runtime.RunSeconds(s);
    public SceneObject Find(string name) => SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object named '{name}'");

    /// <summary>Tip cards paced as on a later start whose last card was long ago, so a call site's card opens when asked.</summary>
    public void TipCardsDue() => TipCardPacer.For(Runtime).AsLaterStart();

    public void Dispose() => Runtime.Dispose();
}
