using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Services;

/// <summary>
/// A picture downloaded from the configuration's "ImageUrl" and kept in the save store under "text"
/// (the PNG encoding, as a byte list) for the next start; a JPEG download is stored as PNG too. A
/// download is taken only when it is small enough, its first bytes say PNG or JPEG and it decodes;
/// otherwise the stored picture stays and the reason is logged.
/// </summary>
public sealed class RemoteImage : Behaviour
{
    /// <summary>Largest download taken.</summary>
    public const int MaxBytes = 512 * 1024;

    /// <summary>Largest picture side taken, in pixels.</summary>
    public const int MaxSide = 2048;

    /// <summary>The current picture (the stored one until a download replaces it).</summary>
    public Texture2D? T;

    /// <summary>Where the picture comes from; empty takes the configuration's "ImageUrl".</summary>
    public string ImageUrl = "";

    /// <summary>Where the picture is shown, if anywhere.</summary>
    public Image? Target;

    public float TimeoutSeconds = 10f;

    /// <summary>What the last download did ("stored", or why it was refused).</summary>
    [NonSerialized] public string LastOutcome = "";

    [NonSerialized] public bool Downloading;

    protected override void Start()
    {
        DataHandler.dataName = PrefsKeys.RemoteImage;
        var stored = DataHandler.GetArray<byte>();
        if (stored is { Length: > 0 })
        {
            try
            {
                var texture = new Texture2D(2, 2, "Remote image");
                texture.LoadImage(stored);
                Show(texture);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning("The stored picture cannot be read: " + e.Message);
            }
        }
        if (!string.IsNullOrEmpty(Address())) StartRoutine(FetchImage(), nameof(FetchImage));
    }

    string Address() => !string.IsNullOrEmpty(ImageUrl) ? ImageUrl : RemoteConfig.Instance.GetText(RemoteConfig.ImageUrl);

    /// <summary>Downloads the picture and, when it is good, stores it in place of the old one.</summary>
    public IEnumerator<object?> FetchImage()
    {
        var address = RemoteConfig.CheckAddress(Address(), out var problem);
        if (address is null)
        {
            Refuse("the address is not used: " + problem);
            yield break;
        }
        if (!Platform.Reachability.IsReachable)
        {
            Refuse("offline");
            yield break;
        }
        Downloading = true;
        var fetcher = Platform.Fetcher;
        float timeout = TimeoutSeconds;
        var task = Task.Run(() => fetcher.FetchAsync(address, MaxBytes, TimeSpan.FromSeconds(timeout)));
        while (!task.IsCompleted) yield return null;
        Downloading = false;
        if (task.IsFaulted || task.IsCanceled)
        {
            Refuse(task.Exception?.GetBaseException().Message ?? "cancelled");
            yield break;
        }
        var result = task.Result;
        if (!result.Ok)
        {
            Refuse(result.Error ?? "failed");
            yield break;
        }
        var texture = Decode(result.Body, out var why);
        if (texture is null)
        {
            Refuse(why!);
            yield break;
        }
        DataHandler.dataName = PrefsKeys.RemoteImage;
        DataHandler.Save(texture.EncodeToPNG());
        Show(texture);
        LastOutcome = "stored";
        Log.Info($"Picture from {address} stored ({texture.Width}x{texture.Height})");
    }

    /// <summary>The picture in <paramref name="bytes"/> when they are a PNG or JPEG that decodes within the size limits.</summary>
    public static Texture2D? Decode(byte[] bytes, out string? problem)
    {
        problem = null;
        bool png = Png.IsPng(bytes);
        if (!png && !Jpeg.IsJpeg(bytes))
        {
            problem = "not a PNG or JPEG picture";
            return null;
        }
        // The header's size first: a small file may announce an enormous picture.
        bool sized = png ? Png.TryReadSize(bytes, out long w, out long h) : ReadJpegSize(bytes, out w, out h);
        if (sized && (w > MaxSide || h > MaxSide))
        {
            problem = $"too large a picture ({w}x{h}, at most {MaxSide} a side)";
            return null;
        }
        try
        {
            var texture = new Texture2D(2, 2, "Remote image");
            texture.LoadImage(bytes, MaxSide);
            return texture;
        }
        catch (InvalidDataException e)
        {
            problem = "the picture does not decode: " + e.Message;
            return null;
        }
    }

    static bool ReadJpegSize(byte[] bytes, out long width, out long height)
    {
        bool found = Jpeg.TryReadSize(bytes, out int w, out int h);
        (width, height) = (w, h);
        return found;
    }

    void Refuse(string why)
    {
        LastOutcome = why;
        Log.Warning("Picture download refused, the stored picture stays: " + why);
    }

    void Show(Texture2D texture)
    {
        T = texture;
        if (Target != null)
        {
            Target.Sprite = Sprite.Create(texture);
            Target.SceneObject.SetActive(true);
        }
    }
}
