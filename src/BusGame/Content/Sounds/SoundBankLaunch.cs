namespace BusGame;

/// <summary>Starts generating the sounds at launch, so the menu does not build them while it loads.</summary>
public static class SoundBankLaunch
{
    [LaunchHook]
    internal static void Apply(LaunchOptions _)
    {
        // the boot shows its notice for seconds; a spare core builds the library meanwhile
        SoundBank.WarmInBackground();
    }
}
