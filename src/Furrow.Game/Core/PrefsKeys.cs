namespace Furrow.Game.Core;

/// <summary>
/// Every key the game keeps in the preferences store. Saved games depend on these exact texts,
/// odd spellings included: where a key is misspelled ("SelectedCatagory", "IsMusicAuio",
/// "IsSoundAuio"), the constant carries the plain English name and the value keeps the stored text.
/// </summary>
public static class PrefsKeys
{
    /// <summary>int, the level to play next (1..20).</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>int, the highest level the player may choose.</summary>
    public const string UnlockLevel = "UnlockLevel";

    /// <summary>int, 1 = the next menu start opens the level selection.</summary>
    public const string IsLevelSelection = "isLevelSelection";

    /// <summary>int, the player's cash.</summary>
    public const string TotalCash = "TotalCash";

    /// <summary>int, marks that the store's choice keys exist; only its presence is tested.</summary>
    public const string SelectedPlayer = "SelectedPlayer";

    /// <summary>int, store category of the player's chosen item.</summary>
    public const string SelectedCategory = "SelectedCatagory";

    /// <summary>float 0/1, music on.</summary>
    public const string IsMusicAudio = "IsMusicAuio";

    /// <summary>float 0/1, sound effects on.</summary>
    public const string IsSoundAudio = "IsSoundAuio";

    /// <summary>int, privacy notice accepted; only its presence is tested.</summary>
    public const string Privacy = "Privacy";

    /// <summary>int, written once at the first splash; nothing reads it.</summary>
    public const string Coins = "Coins";

    /// <summary>JSON, the tutorial has begun on this device; only its presence is tested.</summary>
    public const string TutorialSystem = "TutorialSystem";

    /// <summary>float 0..1, the volume of everything (the settings' master slider).</summary>
    public const string MasterVolume = "MasterVolume";

    /// <summary>float 0..1, the music volume under the music switch.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>float 0..1, the volume of every other sound under the sound switch.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>int 0/1, the window fills the screen.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>JSON float list, the silo stock per product.</summary>
    public const string MyStorage = "mystorage";

    /// <summary>JSON, the saved states of a list of components.</summary>
    public const string Save = "save";

    /// <summary>JSON byte list, the last downloaded remote image as PNG bytes.</summary>
    public const string RemoteImage = "text";

    /// <summary>int, the chosen element of store category <paramref name="category"/>: "SelectedPlayer1".</summary>
    public static string SelectedPlayerOf(int category) => SelectedPlayer + Number(category);

    /// <summary>int 0/1, element <paramref name="element"/> of store category <paramref name="category"/> is owned: "Catagory1ElementLock3".</summary>
    public static string ElementLock(int category, int element) => "Catagory" + Number(category) + "ElementLock" + Number(element);

    /// <summary>The store's first-start marker.</summary>
    public static readonly string StoreMarker = ElementLock(0, 0);

    static string Number(int n)
    {
        if (n < 0) throw new ArgumentOutOfRangeException(nameof(n), n, "Store categories and elements count from 0.");
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
