/*
 * Shows that RunLocal values belong to the running host and not to the static fields that hold
 * them. Three slots of different types are set under one HeadlessHost, and after its disposal a
 * second host finds them at their defaults.
 */
using Hookblade.Platform.Hosting;

namespace Hookblade.Platform.Tests.Core;

public sealed class RunLocalTests
{
    private static readonly RunLocal<int> Count = new();
    private static readonly RunLocal<float> Scale = new();
    private static readonly RunLocal<string?> Name = new();

    [Fact]
    public void Values_of_any_types_are_kept_apart_and_start_fresh_in_each_run()
    {
        using (var first = new HeadlessHost())
        {
            Count.Value = 3;
            Scale.Value = 0.5f;
            Name.Value = "first";
            Assert.Equal((3, 0.5f, "first"), (Count.Value, Scale.Value, Name.Value));
        }

        using var second = new HeadlessHost();
        Assert.Equal((0, 0f, null), (Count.Value, Scale.Value, Name.Value));
    }
}
