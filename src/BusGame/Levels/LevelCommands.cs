using BusGame.Engine;

namespace BusGame;

/// <summary>The pause, resume and leave commands every level manager runs the same way.</summary>
internal static class LevelCommands
{
    /// <summary>Pauses: the driving panel and the map give way to the pause panel, the level's sounds stop, time stops.</summary>
    public static void Pause(GameObject? driving, GameObject? map, GameObject? pausePanel, GameObject? sounds)
    {
        sounds?.SetActive(false);
        driving?.SetActive(false);
        map?.SetActive(false);
        pausePanel?.SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>Resumes time and sound; the manager brings the driving panel back a moment later, so the resume click does not reach it.</summary>
    public static void Resume(GameObject? sounds)
    {
        sounds?.SetActive(true);
        Time.TimeScale = 1f;
    }

    /// <summary>The other half of resuming: the driving panel and the map are back, the pause panel gone.</summary>
    public static void ShowDriving(GameObject? driving, GameObject? map, GameObject? pausePanel)
    {
        driving?.SetActive(true);
        map?.SetActive(true);
        pausePanel?.SetActive(false);
    }

    /// <summary>Leaves the level for a scene (a restart or the menu), with time and sound running again.</summary>
    public static void Leave(GameObject? sounds, string scene)
    {
        sounds?.SetActive(true);
        Time.TimeScale = 1f;
        SceneManager.LoadScene(scene);
    }

    /// <summary>The next level: time runs, the loading screen shows, the manager's own next step follows.</summary>
    public static void Next(GameObject? loading, Action next)
    {
        Time.TimeScale = 1f;
        loading?.SetActive(true);
        next();
    }
}
