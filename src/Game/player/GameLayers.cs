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

    /// <summary>
    /// Which layers collide: each row names the layers, up to its own, that its layer touches; a pair named
    /// nowhere never touches. The runner's capsule (Player) is stopped by the level and by titans' bodies
    /// only. Coins (Item) are triggers the runner collects by touching (triggers never stop the capsule) and
    /// fall onto the ground. Hit boxes touch hurt boxes and nothing else, so neither ever blocks the runner.
    /// </summary>
    private static readonly (string Layer, string[] Touches)[] Matrix =
    [
        (Default, [Default]),
        (Solid, [Default, Solid]),
        (Player, [Default, Solid, Player]),
        (Item, [Default, Solid, Player]),
        (Hitbox, []),
        (Hurtbox, [Hitbox]),
        (Titan, [Default, Solid, Player, Titan]),
    ];

    public static void Define(PhysicsLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        foreach (var (layer, _) in Matrix)
        {
            layers.Define(layer);
        }

        foreach (var (layer, _) in Matrix)
        {
            foreach (var (other, _) in Matrix)
            {
                layers.SetCollides(layer, other, false);
            }
        }

        foreach (var (layer, touches) in Matrix)
        {
            foreach (var other in touches)
            {
                layers.SetCollides(layer, other, true);
            }
        }
    }
}
