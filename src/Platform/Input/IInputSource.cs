namespace Hookblade.Platform.Input;

/// <summary>Fills the input state once at the start of every frame: a test's script, the device input the host pumped, the bot, a replay.</summary>
public interface IInputSource
{
    void Fill(InputFrame frame);
}
