/*
 * Checks how SingletonBehaviour registers, finds and forgets its one instance per type. The tests
 * tell two accessors apart: the lowercase instance shows only what is registered now, while
 * Instance and HasInstance also search the scene and register what they find. Each test creates
 * its own host before its scene objects and disposes it at the end, so that no registration is
 * carried from one test to the next.
 */
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests;

public sealed class Solo : SingletonBehaviour<Solo>;

/// <summary>
/// A second type is needed to show that the registration belongs to the closed generic type and is
/// not shared by all singletons.
/// </summary>
public sealed class Other : SingletonBehaviour<Other>;

public sealed class SingletonTests
{
    [Fact]
    public void An_active_instance_not_yet_created_is_found_on_demand()
    {
        using var host = new HeadlessHost();
        Solo? found = null;
        host.Engine.Scenes.Register("S", _ =>
        {
            var solo = new SceneObject("solo").AddComponent<Solo>();
            found = Solo.Instance; // the creation step has not run yet inside the build
            Assert.Same(solo, found);
        });
        host.Engine.Scenes.Load("S");
        host.Step();

        Assert.Same(found, Solo.instance);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void With_no_instance_the_accessor_fails_and_the_test_says_no()
    {
        using var host = new HeadlessHost();

        var error = Assert.Throws<InvalidOperationException>(() => Solo.Instance);

        Assert.Equal("There is no Hookblade.GameTests.Solo!", error.Message);
        Assert.False(Solo.HasInstance());
        Assert.Null(Solo.instance);
    }

    [Fact]
    public void A_second_instance_is_reported_and_takes_over()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("a").AddComponent<Solo>();
        var second = new SceneObject("b").AddComponent<Solo>();

        // No frame is stepped, so the clash is reported while the second component is being added.
        Assert.Equal(["There are two instances of Hookblade.GameTests.Solo!"], host.Log.Errors);
        Assert.Same(second, Solo.Instance);
        Assert.True(first.IsAlive());

        // Destroying the one that lost its place must not clear the registration of the other.
        first.Object.Destroy();
        Assert.Same(second, Solo.Instance);
    }

    [Fact]
    public void After_the_registered_one_is_destroyed_another_is_found_if_there_is_one()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("a").AddComponent<Solo>();
        var second = new SceneObject("b").AddComponent<Solo>();

        second.Object.Destroy();
        Assert.Null(Solo.instance);
        // This call has an effect the next line relies on: its search finds the first instance and
        // registers it, so instance is no longer null.
        Assert.True(Solo.HasInstance());
        Assert.Same(first, Solo.instance);

        first.Object.Destroy();
        Assert.False(Solo.HasInstance());
    }

    [Fact]
    public void Each_type_keeps_its_own_registration()
    {
        using var host = new HeadlessHost();
        var solo = new SceneObject("a").AddComponent<Solo>();

        Assert.False(Other.HasInstance());
        var other = new SceneObject("b").AddComponent<Other>();

        Assert.Same(solo, Solo.Instance);
        Assert.Same(other, Other.Instance);
        Assert.Empty(host.Log.Errors);
    }
}
