using Hookblade.Platform.Input;

namespace Hookblade.Platform.Hosting;

/// <summary>
/// A window, or whatever else shows the game and takes the player's input: the host pumps what happened at it since
/// the last frame into the frame's input before the frame runs, and has it show the frame once it has run.
/// </summary>
public interface IFrameDevice
{
    /// <summary>Writes the events since the last frame (pointer, keys, the screen shown, hidden or shown, fullscreen toggled) into <paramref name="input"/>.</summary>
    void Pump(InputFrame input);

    /// <summary>Shows the frame that has just run.</summary>
    void Present();

    /// <summary>The player asked the device to close (a window's close button).</summary>
    bool CloseRequested { get; }
}

/// <summary>
/// The one frame loop of every run, with a window or without: pump the device's events into the input the frame
/// reads, run the frame, then have the device show it. Headless there is no device, and the frame's input is
/// whatever source the engine has (a script, the bot, a replay).
/// </summary>
public sealed class HostLoop
{
    private readonly InputFrame pumped = new();
    private readonly PumpedInput input;

    public HostLoop(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        input = new PumpedInput(pumped);
    }

    public Engine Engine { get; }

    /// <summary>The device pumped before each frame and shown after it, if any.</summary>
    public IFrameDevice? Device { get; private set; }

    /// <summary>The device's input as a source, for the engine or for a source layered over it (the bot, a recorder).</summary>
    public IInputSource DeviceInput => input;

    /// <summary>The device asked to close in the last frame's pump.</summary>
    public bool CloseRequested => Device?.CloseRequested ?? false;

    /// <summary>Pumps <paramref name="device"/> from the next frame on and makes its input the engine's source.</summary>
    public void Attach(IFrameDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
        Engine.Input.Source = input;
    }

    /// <summary>Stops pumping <paramref name="device"/>, and takes its input from the engine if that is still the source.</summary>
    public void Detach(IFrameDevice device)
    {
        if (Device != device)
        {
            return;
        }

        Device = null;
        if (Engine.Input.Source == input)
        {
            Engine.Input.Source = null;
        }
    }

    /// <summary>Pumps the device, runs one frame of <paramref name="realDelta"/> real seconds, then shows it.</summary>
    public void RunFrame(float realDelta)
    {
        pumped.Clear();
        Device?.Pump(pumped);
        Engine.RunFrame(realDelta);
        Device?.Present();
    }

    /// <summary>Hands the frame pumped before this one to the engine.</summary>
    private sealed class PumpedInput(InputFrame pumped) : IInputSource
    {
        public void Fill(InputFrame frame) => pumped.CopyTo(frame);
    }
}
