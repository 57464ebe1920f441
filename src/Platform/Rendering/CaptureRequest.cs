namespace Hookblade.Platform.Rendering;

/// <summary>A screen capture to write as a PNG file, rendered at <see cref="Supersize"/> times the screen's size.</summary>
public readonly record struct CaptureRequest(string Path, int Supersize);
