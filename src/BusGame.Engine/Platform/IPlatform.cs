namespace BusGame.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>Total physical memory in megabytes.</summary>
    int TotalMemoryMb { get; }

    /// <summary>Opens an http(s) address in the system's browser; false when it could not be opened.</summary>
    bool OpenUrl(string url);

    void SetClipboard(string text);

    /// <summary>Keeps the display from sleeping while the game runs (best effort).</summary>
    void KeepScreenOn(bool keepOn);

    /// <summary>Texture reduction (0 full, 1 half, 2 quarter) and shadows, as quality settings of the renderer.</summary>
    RenderQuality Quality { get; }
}

/// <summary>How the world's shadows are drawn, cheapest first.</summary>
public enum ShadowQuality
{
    Off,

    /// <summary>A soft dark disc under each vehicle and figure.</summary>
    Blob,

    /// <summary>Shadow maps: the scenery's cached, the vehicles' redrawn each frame.</summary>
    Medium,

    /// <summary>Shadow maps at twice the resolution.</summary>
    High,

    /// <summary>Shadow maps (medium) on graphics hardware; blobs on a software rasteriser, where a map costs a third of the frame.</summary>
    Auto,
}

/// <summary>How the world's edges are smoothed.</summary>
public enum AntiAliasing
{
    Off,

    /// <summary>A smoothing pass over the finished picture of the world.</summary>
    Fxaa,

    /// <summary>Four samples a pixel, chosen when the window opens.</summary>
    Msaa,

    /// <summary>The smoothing pass on graphics hardware; none on a software rasteriser, where it costs a fifth of the frame.</summary>
    Auto,
}

public sealed class RenderQuality
{
    public int TextureReduction { get; set; }

    /// <summary>Whether the machine's memory allows shadow maps; without, shadows are blobs at most.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The shadows asked for (the player's setting).</summary>
    public ShadowQuality ShadowDetail { get; set; } = ShadowQuality.Auto;

    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Auto;

    /// <summary>Whether the graphics driver draws on the processor (known once the window is open).</summary>
    public bool SoftwareRenderer { get; set; }

    /// <summary>The smoothing in force, with <see cref="AntiAliasing.Auto"/> decided by the driver.</summary>
    public AntiAliasing EffectiveAntiAliasing => AntiAliasing == AntiAliasing.Auto ? (SoftwareRenderer ? AntiAliasing.Off : AntiAliasing.Fxaa) : AntiAliasing;

    /// <summary>Whether the window was opened with multisampling (it cannot be added to an open window).</summary>
    public bool MsaaWindow { get; set; }

    /// <summary>The shadows drawn: what was asked, with <see cref="ShadowQuality.Auto"/> decided by the driver, within what the memory allows.</summary>
    public ShadowQuality EffectiveShadows
    {
        get
        {
            var asked = ShadowDetail == ShadowQuality.Auto ? (SoftwareRenderer ? ShadowQuality.Blob : ShadowQuality.Medium) : ShadowDetail;
            return Shadows ? asked : (ShadowQuality)Math.Min((int)asked, (int)ShadowQuality.Blob);
        }
    }
}

/// <summary>The names of the quality choices in settings and on the command line.</summary>
public static class QualityNames
{
    public static readonly string[] Shadows = { "off", "blob", "medium", "high", "auto" };
    public static readonly string[] AntiAliasing = { "off", "fxaa", "msaa", "auto" };

    public static string Name(ShadowQuality q) => Shadows[Math.Clamp((int)q, 0, Shadows.Length - 1)];
    public static string Name(AntiAliasing a) => AntiAliasing[Math.Clamp((int)a, 0, AntiAliasing.Length - 1)];

    /// <summary>The shadow choice a name means; false for a name that is none.</summary>
    public static bool TryShadows(string? name, out ShadowQuality q)
    {
        int i = Array.IndexOf(Shadows, name?.Trim().ToLowerInvariant());
        q = i < 0 ? ShadowQuality.Auto : (ShadowQuality)i;
        return i >= 0;
    }

    public static bool TryAntiAliasing(string? name, out AntiAliasing a)
    {
        int i = Array.IndexOf(AntiAliasing, name?.Trim().ToLowerInvariant());
        a = i < 0 ? Engine.AntiAliasing.Off : (AntiAliasing)i;
        return i >= 0;
    }
}

/// <summary>The platform of the headless host and of tests: records what was asked of it.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public int TotalMemoryMb { get; set; } = 8192;
    public RenderQuality Quality { get; } = new();
    public List<string> OpenedUrls { get; } = new();
    public string Clipboard { get; private set; } = "";
    public bool ScreenKeptOn { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.IsWebAddress(url)) return false;
        OpenedUrls.Add(url);
        return true;
    }

    public void SetClipboard(string text) => Clipboard = text ?? "";
    public void KeepScreenOn(bool keepOn) => ScreenKeptOn = keepOn;
}

public static class SafeUrl
{
    /// <summary>
    /// What the game may hand to a browser: absolute http or https addresses, or a file: address
    /// (the pages shipped with the game; the desktop platform also checks that the file exists).
    /// </summary>
    public static bool IsWebAddress(string? url)
        => !string.IsNullOrWhiteSpace(url)
           && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeFile);
}
