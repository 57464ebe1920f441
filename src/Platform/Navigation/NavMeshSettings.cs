using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Navigation;

/// <summary>How a navigation mesh is baked: the grid it is rasterised on and the agent it is made for.</summary>
[SharedAsset]
public sealed record NavMeshSettings
{
    /// <summary>Side of one rasterisation cell in world units; smaller follows outlines closer.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Obstacles and the edges of the ground are widened by this much, so agents keep clear of them.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>The largest height step between neighbouring ground an agent walks over.</summary>
    public float MaxClimb { get; init; } = 0.4f;

    /// <summary>Grids beyond this many cells on a side are refused as a likely unit mistake.</summary>
    public int MaxCellsPerSide { get; init; } = 4096;

    internal void Validate()
    {
        if (!(CellSize > 0f) || float.IsInfinity(CellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "The navigation cell size must be a positive, finite number.");
        }

        if (!(AgentRadius >= 0f) || float.IsInfinity(AgentRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "The agent radius must be a finite number of 0 or more.");
        }

        if (!(MaxClimb >= 0f) || float.IsInfinity(MaxClimb))
        {
            throw new ArgumentOutOfRangeException(nameof(MaxClimb), MaxClimb, "The climb height must be a finite number of 0 or more.");
        }

        if (MaxCellsPerSide <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(MaxCellsPerSide), MaxCellsPerSide, "The grid side limit must be positive.");
        }
    }
}
