namespace Hookblade.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: the mesh has no ground near the start.</summary>
    None,

    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination is off the mesh or out of reach; the path ends at the nearest reachable point.</summary>
    Partial,
}
