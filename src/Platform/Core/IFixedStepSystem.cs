namespace Hookblade.Platform;

/// <summary>A system advanced once per fixed physics step, after the components' physics steps.</summary>
public interface IFixedStepSystem
{
    void Step(float deltaTime);
}
