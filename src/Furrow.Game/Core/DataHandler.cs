using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// JSON save and load of records, lists and arrays in the preferences store, under the key in
/// <see cref="dataName"/>. Every caller assigns <see cref="dataName"/> right before each call. A list
/// or array is never stored bare but as the object of its wrapper (<c>{"_list":[...]}</c>).
/// Loading a key that holds nothing yields no record; a text that does not parse as the record
/// yields no record too, logs a warning and leaves the text in the store untouched.
/// </summary>
public static class DataHandler
{
    /// <summary>The key used by the next save or load.</summary>
    public static string dataName = "data";

    public sealed class Wrapper<T>
    {
        public List<T> _list = new();
    }

    public sealed class Wrapper2<T>
    {
        public T[] _list = Array.Empty<T>();
    }

    public static void Save<T>(T data) => Prefs.SetString(Key(), Json.Serialize(data));

    public static void Save<T>(List<T> list) => Prefs.SetString(Key(), Json.Serialize(new Wrapper<T> { _list = list }));

    public static void Save<T>(T[] array) => Prefs.SetString(Key(), Json.Serialize(new Wrapper2<T> { _list = array }));

    /// <summary>The record stored under <see cref="dataName"/>, or the type's default when nothing (or nothing readable) is stored.</summary>
    public static T? Get<T>() => TryGet<T>(out var value) ? value : default;

    /// <summary>The record stored under <see cref="dataName"/>, or <paramref name="fallback"/> when nothing readable is stored.</summary>
    public static T GetOrDefault<T>(T fallback) => TryGet<T>(out var value) ? value : fallback;

    /// <summary>The list stored under <see cref="dataName"/>, or null.</summary>
    public static List<T>? GetList<T>() => TryGet<Wrapper<T>>(out var w) && w._list is not null ? w._list : null;

    /// <summary>The array stored under <see cref="dataName"/>, or null.</summary>
    public static T[]? GetArray<T>() => TryGet<Wrapper2<T>>(out var w) && w._list is not null ? w._list : null;

    /// <summary>True when a readable <typeparamref name="T"/> is stored under <see cref="dataName"/>.</summary>
    public static bool TryGet<T>(out T value)
    {
        string key = Key();
        value = default!;
        string text = Prefs.GetString(key);
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (Json.TryDeserialize<T>(text, out var read, out var error))
        {
            value = read!;
            return true;
        }
        Log.Warning($"Saved data under '{key}' cannot be read as {typeof(T).Name}; using the default. {error}");
        return false;
    }

    static string Key()
    {
        if (string.IsNullOrEmpty(dataName)) throw new InvalidOperationException("DataHandler.dataName must name a key before a save or load.");
        return dataName;
    }
}
