using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Input;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Ui;

/// <summary>Driving the UI the way a player does: a pointer press and release over an element, keys, buttons by handler.</summary>
public static class UiKit
{
    public static ScriptedInputDevice Device(this GameFixture f) => (ScriptedInputDevice)f.Runtime.Input.Device;

    /// <summary>Presses and releases the pointer over the centre of the object's rectangle, as laid out last frame.</summary>
    public static void Tap(this GameFixture f, SceneObject target)
    {
        f.Frames(1);
        var rect = target.Get<UIRect>() ?? throw new Xunit.Sdk.XunitException($"'{target.Name}' has no rectangle");
        Assert.True(target.ActiveInTree, $"'{target.Name}' is not shown");
        var d = f.Device();
        d.Pointer = rect.ScreenRect.Center;
        d.PointerHeld = false;
        f.Frames(1);
        d.PointerHeld = true;
        f.Frames(1);
        d.PointerHeld = false;
        f.Frames(1);
    }

    public static void Key(this GameFixture f, Key key)
    {
        var d = f.Device();
        d.SetKey(key, true);
        f.Frames(1);
        d.SetKey(key, false);
        f.Frames(1);
    }

    /// <summary>The shown button bound to a handler of that name.</summary>
    public static UIButton Button(string handler)
    {
        foreach (var b in SceneObject.FindAll<UIButton>())
            if (b.IsActiveAndEnabled && b.HasHandler(handler)) return b;
        throw new Xunit.Sdk.XunitException($"no shown button is bound to '{handler}'");
    }

    public static bool Logged(this GameFixture f, string line) => f.Runtime.Log.Contains(line);
    public static int LogCount(this GameFixture f, string line) => f.Runtime.Log.CountOf(line);

    public static bool AnyLogStartsWith(this GameFixture f, string start)
    {
        foreach (var l in f.Runtime.Log.Recent)
            if (l.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>A backend without a window whose screenshots are real files, for the screenshot and settings tests.</summary>
public sealed class FileShotBackend : IBackend
{
    public IWindow? Window => null;
    public IRenderer Renderer { get; } = new ShotRenderer();
    public IInputDevice Input { get; } = new ScriptedInputDevice();
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public void Dispose() { }

    public sealed class ShotRenderer : IRenderer
    {
        public void Draw(Runtime runtime) { }
        public GraphicsQuality Quality { get; set; } = GraphicsQuality.Nice;
        /// <summary>What the "GPU" suits: tests set Fast to stand for a software rasteriser.</summary>
        public GraphicsQuality SuitedQuality { get; set; } = GraphicsQuality.Nice;

        public bool RequestScreenshot(string absolutePath)
        {
            File.WriteAllBytes(absolutePath, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
            return true;
        }
    }
}

/// <summary>A runtime of the real game over a data folder of its own (deleted afterwards).</summary>
public sealed class DataDirGame : IDisposable
{
    private readonly bool _ownDir;

    /// <summary>A game on a fresh data folder, or (a restart) on <paramref name="dir"/>, which is then left in place.</summary>
    public DataDirGame(string? settingsJson = null, string? dir = null)
    {
        _ownDir = dir == null;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "sixfields-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        if (settingsJson != null) File.WriteAllText(Path.Combine(Dir, GameSettings.FileName), settingsJson);
        Backend = new FileShotBackend();
        Runtime = new Runtime(new RuntimeOptions
        {
            Catalogue = GameScenes.Catalogue(),
            Backend = Backend,
            RethrowErrors = true,
            NoSound = true,
            DataDir = Dir,
        });
    }

    public string Dir { get; }
    public FileShotBackend Backend { get; }
    public Runtime Runtime { get; }
    public ScriptedInputDevice Device => (ScriptedInputDevice)Backend.Input;
    public string Shots => Path.Combine(Dir, "screenshots");

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownDir) return;
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
