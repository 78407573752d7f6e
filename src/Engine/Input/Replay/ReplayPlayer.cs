using SixFields.Engine.Platform;

namespace SixFields.Engine.Input.Replay;

/// <summary>
/// Plays a replay file as the run's input device and frame clock: each frame gets the recorded length and the
/// recorded input, and before each recorded check the state is compared; a drift stops the run at that frame.
/// </summary>
public sealed class ReplayPlayer : IInputDevice, IFrameLengths
{
    private readonly ReplayFile _file;
    private readonly InputState _state = new();
    private int _next, _current = -1;

    public ReplayPlayer(ReplayFile file)
    {
        _file = file;
        file.Header.Held?.CopyTo(_state);
    }

    /// <summary>Frames played so far.</summary>
    public int Played => _next;
    /// <summary>The drift, as logged; null while the run follows the recording.</summary>
    public string? Drift { get; private set; }

    /// <summary>Sets the runtime where the recording began: clock, random numbers, the input held just before and the axes' ease.</summary>
    public void Prepare(Runtime rt)
    {
        var h = _file.Header;
        if (h.Clock is { } c) rt.Clock.Restore(c);
        rt.Random.Skip(h.RandomDraws);
        if (h.Prior != null) rt.Input.Prime(h.Prior);
        rt.Input.RestoreEasedKeys(h.AxisHorizontal, h.AxisVertical);
    }

    public bool TryNextFrame(out float unscaledDelta)
    {
        unscaledDelta = 0f;
        if (Drift != null || _next >= _file.Frames.Count) return false;
        _current = _next++;
        unscaledDelta = _file.Frames[_current].Length;
        return true;
    }

    public void Poll(InputState state)
    {
        if (_current >= 0 && _current < _file.Frames.Count)
        {
            var f = _file.Frames[_current];
            if (f.HasCheck && Drift == null)
            {
                var rt = Runtime.Current;
                uint now = ReplayCheck.Hash(rt);
                if (now != f.Check)
                {
                    Drift = $"replay {_file.Path}: drifted from the recording at frame {_current + 1} " +
                            $"(stored state and poses hash {now:x8}, recorded {f.Check:x8}); stopped there";
                    rt.Log.Line(Drift);
                    rt.Quit(1);
                }
            }
            int touch = 0;
            var changes = _file.Changes;
            for (int i = f.ChangeStart; i < f.ChangeStart + f.ChangeCount; i++) changes[i].Apply(_state, ref touch);
            _current = -1;
        }
        _state.CopyTo(state);
    }

    /// <summary>The run's last line: all frames replayed, or where and why it stopped.</summary>
    public string Summary()
    {
        if (Drift != null) return Drift;
        if (_next < _file.Frames.Count) return $"replay {_file.Path}: stopped by the game after frame {_next} of {_file.Frames.Count}";
        return _file.Stop ?? $"replay {_file.Path}: all {_file.Frames.Count} frames replayed";
    }
}
