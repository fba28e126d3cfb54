using BusGame.Engine;

namespace BusGame;

/// <summary>The parking list's pages of ten levels: opens on the current level's page, arrows page in a ring.</summary>
public sealed class CurrentLevelOnDisplaypk : Behaviour
{
    public static CurrentLevelOnDisplaypk? instance;

    public const int LevelsPerPage = 10;

    public GameObject[] levelParts = Array.Empty<GameObject>();
    public int level;
    public int levelpartscounter;

    /// <summary>Shows "page 2 / 5" and the like, where the scene has such a label.</summary>
    public Text? pageLabel;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected override void Start()
    {
        instance = this;
        Assignplace();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Assignplace()
    {
        level = SaveStore.GetInt(SaveKeys.levelspk);
        // the page that holds level N + 1; a damaged counter still lands on a real page
        ShowPage(Math.Clamp(level / LevelsPerPage, 0, Math.Max(0, levelParts.Length - 1)));
    }

    public void NextLevels() => ShowPage(levelpartscounter + 1 >= levelParts.Length ? 0 : levelpartscounter + 1);

    public void PreviousLevels() => ShowPage(levelpartscounter - 1 < 0 ? levelParts.Length - 1 : levelpartscounter - 1);

    private void ShowPage(int page)
    {
        levelpartscounter = Math.Max(0, page);
        for (int i = 0; i < levelParts.Length; i++) levelParts[i].SetActive(false);
        if (levelpartscounter < levelParts.Length) levelParts[levelpartscounter].SetActive(true);
        if (pageLabel != null) pageLabel.Value = $"{levelpartscounter + 1} / {levelParts.Length}";
    }
}
