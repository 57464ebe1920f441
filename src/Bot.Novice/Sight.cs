using Hookblade.Platform.Rendering;

namespace Hookblade.Bot.Novice;

/// <summary>What the novice took in from one drawn frame: the things it knows to look for, and when it saw them.</summary>
internal sealed class Sight
{
    public const string TitanLayer = "Titan";
    public const string PlayerLayer = "Player";
    public const string HookableTag = "Hookable";
    public const string WeakSpotTag = "WeakSpot";
    public const string TitanArrowTag = "TitanArrow";
    public const string TowerArrowTag = "TowerArrow";
    public const string TapPromptTag = "TapPrompt";
    public const string MarkerTag = "TargetMarker";
    public const string FaceTag = "TitanFace";

    /// <summary>Layers of contact volumes only, with nothing drawn on them.</summary>
    public static readonly string[] UndrawnLayers = ["Hurtbox", "Hitbox"];

    /// <summary>Narrower than this, the marker is still popping in (or gone): not yet a thing to tap.</summary>
    private const float MarkerMinPixels = 8f;

    public float Time { get; private set; } = float.NegativeInfinity;

    public List<DrawnItem> Titans { get; } = [];

    public List<DrawnItem> WeakSpots { get; } = [];

    /// <summary>The bright ring on a weak spot: shown only from behind, when a tap would reach it.</summary>
    public List<DrawnItem> Markers { get; } = [];

    public List<DrawnItem> Hookables { get; } = [];

    /// <summary>Titans' eyes in view: a titan turned toward the runner, its weak spot away from it.</summary>
    public List<DrawnItem> Faces { get; } = [];

    public List<DrawnItem> Arrows { get; } = [];

    public List<DrawnItem> Prompts { get; } = [];

    public List<DrawnItem> Buttons { get; } = [];

    /// <summary>Whether the world is drawn at all: a scene with a camera, not only screens.</summary>
    public bool World { get; private set; }

    /// <summary>The widest scenery along the bottom of the screen and nearly across it: the ground the runner is on.</summary>
    public DrawnItem? Ground { get; private set; }

    public void Take(DrawnFrame frame, float time)
    {
        Time = time;
        Titans.Clear();
        WeakSpots.Clear();
        Markers.Clear();
        Hookables.Clear();
        Faces.Clear();
        Arrows.Clear();
        Prompts.Clear();
        Buttons.Clear();
        Ground = null;
        World = false;
        foreach (var item in frame.Items)
        {
            World |= item.Kind == DrawnKind.Scenery;
            if (item is { Kind: DrawnKind.Scenery, Min.Y: <= 1f } && item.Size.X >= frame.ScreenSize.X * 0.9f
                && (Ground is null || item.Size.Y > Ground.Value.Size.Y))
            {
                Ground = item;
            }

            var list = item switch
            {
                { IsButton: true } => Buttons,
                { Tag: WeakSpotTag } => WeakSpots,
                { Tag: MarkerTag } => item.Size.X >= MarkerMinPixels ? Markers : null,
                { Tag: TapPromptTag } => Prompts,
                { Tag: FaceTag } => Faces,
                { Tag: TitanArrowTag or TowerArrowTag } => Arrows,
                { Tag: HookableTag, Kind: DrawnKind.Scenery } => Hookables,
                { Layer: TitanLayer, Kind: DrawnKind.Scenery } => Titans,
                _ => null,
            };
            list?.Add(item);
        }
    }

    /// <summary>Whether a face shows over <paramref name="titan"/>'s drawn rectangle: it looks toward the runner.</summary>
    public bool Facing(DrawnItem titan)
    {
        foreach (var face in Faces)
        {
            if (face.Centre.X >= titan.Min.X && face.Centre.X <= titan.Max.X && face.Centre.Y >= titan.Min.Y && face.Centre.Y <= titan.Max.Y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The biggest titan on screen: the nearest one, to a person's eye.</summary>
    public DrawnItem? NearestTitan()
    {
        DrawnItem? best = null;
        foreach (var titan in Titans)
        {
            if (best is null || titan.Size.Y > best.Value.Size.Y)
            {
                best = titan;
            }
        }

        return best;
    }
}
