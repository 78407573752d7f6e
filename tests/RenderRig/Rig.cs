using SixFields.App;

namespace SixFields.RenderRig;

/// <summary>
/// A small executable beside the game: the render test scene run by the game's own host (the window tests and
/// the render benchmark), or with <see cref="BareOption"/> first, the bare loop the benchmark measures it against.
/// </summary>
public static class Rig
{
    /// <summary>The rig's file, run with dotnet from the output folder of whatever references it.</summary>
    public const string FileName = "SixFields.RenderRig.dll";

    public const string BareOption = "--bare";

    public static int Main(string[] args)
    {
        var settings = RenderTestScene.FromEnvironment();
        if (args.Length > 0 && args[0] == BareOption) return BareRenderLoop.Run(settings.TimedFrames);
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        return GameHost.Run(cl, new GameHost.HostedScenes(RenderTestScene.Catalogue(settings), Unpaced: settings.TimedFrames > 0));
    }
}
