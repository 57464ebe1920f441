using System.Globalization;
using Hookblade.Platform;

/// <summary>Sorts the screen into one of three shape classes, once per run.</summary>
public static class AspectRatioManager
{
    private static readonly RunLocal<AspectType> current = new();
    private static readonly RunLocal<float> ratio = new();

    public enum AspectType
    {
        Null = 0,
        IPhone = 1,
        IPhoneX = 2,
        IPad = 3,
    }

    /// <summary>The class of the screen; <see cref="AspectType.Null"/> until first computed.</summary>
    public static AspectType CurrentAspectRatio
    {
        get => current.Value;
        set => current.Value = value;
    }

    /// <summary>Screen height over width, as last measured.</summary>
    private static float aspectRatio
    {
        get => ratio.Value;
        set => ratio.Value = value;
    }

    /// <summary>The screen's class, measured at the first call and kept for the rest of the run.</summary>
    public static AspectType GetAspectRatio()
    {
        if (CurrentAspectRatio != AspectType.Null)
        {
            return CurrentAspectRatio;
        }

        var engine = Engine.Current;
        aspectRatio = (float)engine.Screen.Height / engine.Screen.Width;
        engine.Log.Line("Aspect ration is: " + aspectRatio.ToString(CultureInfo.InvariantCulture));
        var r = (int)MathF.Round(aspectRatio * 10f, MidpointRounding.ToEven);
        CurrentAspectRatio = r <= 13 ? AspectType.IPad : r <= 19 ? AspectType.IPhone : AspectType.IPhoneX;
        return CurrentAspectRatio;
    }
}
