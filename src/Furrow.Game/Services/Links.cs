using Furrow.Engine;

namespace Furrow.Game.Services;

/// <summary>
/// Every address the game opens goes through here: only absolute http, https and mailto addresses
/// reach the platform's opener; anything else (file:, javascript:, a bare path) is refused and logged.
/// </summary>
public static class Links
{
    /// <summary>The game's own page, opened by the update panel.</summary>
    public const string UpdateAddress = "https://furrow.example.org/download";

    public static readonly string[] AllowedSchemes = { "http", "https", "mailto" };

    /// <summary>The address as a checked <see cref="Uri"/>, or null with the reason.</summary>
    public static Uri? Check(string? address, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            problem = "no address";
            return null;
        }
        if (address.Any(c => char.IsControl(c)))
        {
            problem = "the address holds control characters";
            return null;
        }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
        {
            problem = "not an absolute address";
            return null;
        }
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            problem = "the scheme '" + uri.Scheme + "' is not opened";
            return null;
        }
        if (uri.Scheme != "mailto" && string.IsNullOrEmpty(uri.Host))
        {
            problem = "the address names no host";
            return null;
        }
        return uri;
    }

    /// <summary>Opens <paramref name="address"/> when it passes <see cref="Check"/>; false (and a logged warning) otherwise.</summary>
    public static bool Open(string? address)
    {
        var uri = Check(address, out var problem);
        if (uri is null)
        {
            Log.Warning($"Refused to open '{address}': {problem}");
            return false;
        }
        try
        {
            return Platform.Opener.Open(uri);
        }
        catch (Exception e)
        {
            Log.Error($"Could not open {uri}: {e.Message}");
            return false;
        }
    }
}
