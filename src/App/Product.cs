namespace Korvane.App;

/// <summary>What makes the platform this game: its title and where it keeps the player's data.</summary>
internal static class Product
{
    public const string Title = "Korvane Racing";

    /// <summary>Environment variable that names the data folder in place of the per-user one.</summary>
    public const string DataDirectoryVariable = "KORVANE_DATA_DIR";

    /// <summary>The game's folder inside the per-user config folder.</summary>
    public const string DataFolderName = "korvane";
}
