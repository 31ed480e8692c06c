using BenchmarkDotNet.Running;

namespace SnowClear.Bench;

/// <summary>
/// "renderer [frames]" runs the window bench of the renderer and "effects" that of the mesh burst
/// and the painted texture, "levels [frames]" the showcase, the main menu and every level in play
/// with MSAA off and 4x (all need a display or xvfb-run);
/// anything else goes to BenchmarkDotNet (--filter, --list flat, ...).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "renderer")
        {
            return RendererBench.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "levels")
        {
            return LevelsBench.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "effects")
        {
            return EffectsBench.Run(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
