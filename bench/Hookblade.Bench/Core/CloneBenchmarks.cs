/*
 * Measures cloning an object tree whose components refer to each other, to the tree's root and to
 * an object outside it. Setup builds the template once, and each invocation clones it and destroys
 * the clone.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Core;

/// <summary>A clone of a 50-object template with 100 components, destroyed again so the scene stays the same size.</summary>
[MemoryDiagnoser]
public class CloneBenchmarks
{
    private HeadlessHost host = null!;
    private SceneObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var outside = new SceneObject("outside");
        template = host.Engine.MakeTemplate(() =>
        {
            var root = new SceneObject("root");
            var parent = root.Transform;
            Spinner? previous = null;
            for (var i = 0; i < 50; i++)
            {
                var obj = i == 0 ? root : new SceneObject("part " + i, parent);
                var spinner = obj.AddComponent<Spinner>();
                // The first spinner's Next stays null and each later one points to the spinner
                // before it, so the links run from part 49 back to the root.
                spinner.Next = previous;
                previous = spinner;
                var carrier = obj.AddComponent<Carrier>();
                carrier.Target = outside;
                carrier.Anchor = root.Transform;
                // Every fifth object becomes the parent of the next five: parts 1 to 4 hang from
                // the root, 5 to 9 from part 4, and 10 to 14 from part 9, so the tree has both
                // width and depth.
                if (i % 5 == 4)
                {
                    parent = obj.Transform;
                }
            }

            return root;
        });
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CloneAndDestroy50Objects100Components()
    {
        host.Engine.MakeCurrent();
        host.Engine.Clone(template, new Vector3(1, 0, 2), Quaternion.Identity).Destroy();
    }
}
