using Hookblade.Platform.Physics;

/// <summary>The physics layers the game's code and designers' data name; defined once per run, before any scene is built.</summary>
public static class GameLayers
{
    public const string Default = PhysicsLayers.DefaultName;
    public const string Solid = "Solid";
    public const string Player = "Player";
    public const string Item = "Item";
    public const string Hitbox = "Hitbox";
    public const string Hurtbox = "Hurtbox";
    public const string Titan = "Titan";

    public static void Define(PhysicsLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        foreach (var name in new[] { Default, Solid, Player, Item, Hitbox, Hurtbox, Titan })
        {
            layers.Define(name);
        }
    }
}
