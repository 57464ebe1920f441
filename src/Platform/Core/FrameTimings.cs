namespace Hookblade.Platform;

/// <summary>Seconds the last frame spent in each phase of the loop, for the debug overlay and benchmarks.</summary>
public struct FrameTimings
{
    public double SceneLoads;
    public double Steps;
    public double Physics;
    public double Routines;
    public double EndOfFrame;
    public double Total;
}
