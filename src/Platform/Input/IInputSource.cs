namespace Hookblade.Platform.Input;

/// <summary>Fills the input state once at the start of every frame: a device, or a test's script.</summary>
public interface IInputSource
{
    void Fill(InputFrame frame);
}
