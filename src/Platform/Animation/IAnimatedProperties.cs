namespace Hookblade.Platform.Animation;

/// <summary>A component whose named values (scale, colour channels, alpha) animation clips may drive.</summary>
public interface IAnimatedProperties
{
    bool TryGetAnimatedProperty(string name, out float value);

    bool TrySetAnimatedProperty(string name, float value);
}
