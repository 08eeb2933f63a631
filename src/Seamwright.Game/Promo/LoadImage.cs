using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Promo;

/// <summary>
/// The cross-promotion downloader: when its scene starts it fetches the promoted app's picture, store link and on/off
/// switch from the promotion server, side by side, and leaves them in <see cref="GameManager"/>.
/// </summary>
/// <remarks>
/// A picture that fails in any way (no answer, an error status, more than <see cref="MaxPictureBytes"/>, not a readable
/// image) stores nothing, so the pop-up stays off rather than showing an empty picture. A link or switch answer longer
/// than <see cref="MaxTextBytes"/> counts as a failed request.
/// </remarks>
public sealed class LoadImage : GameBehaviour
{
    public const int MaxPictureBytes = 4 * 1024 * 1024;
    public const int MaxTextBytes = 64 * 1024;
    /// <summary>Longest side of a picture that is decoded at all; the header is checked before any pixels are made.</summary>
    public const int MaxPictureSide = 4096;
    /// <summary>How long a fixed-step run waits for a picture to decode before it counts as unreadable.</summary>
    public static readonly TimeSpan DecodeTimeOut = TimeSpan.FromSeconds(10);

    public string WebUrl = "";
    public Texture? tex;
    public IWebRequest? Link;

    private int _running = -1;

    /// <summary>True once the three downloads of this start have ended, whatever their outcome.</summary>
    public bool Finished => _running == 0;

    protected override void Start()
    {
        _running = 3;
        StartCoroutine(Counted(LoadImageInternet()));
        StartCoroutine(Counted(GetTextLInk()));
        StartCoroutine(Counted(GetTextBool()));
    }

    private IEnumerator Counted(IEnumerator download)
    {
        yield return download;
        _running--;
    }

    private INetwork Network => Runtime.Services.Network;

    private string? Server => Network.Reachability == NetworkReachability.NotReachable ? null : PromoServer.BaseAddress;

    private IEnumerator LoadImageInternet()
    {
        if (Server is not { } server) yield break;
        WebUrl = server + PromoServer.PicturePath;
        // the downloaded picture replaces its size and content
        tex = new Texture("promotion", 4, 4, Vector2.Zero);
        Link = Network.GetBytes(WebUrl);
        yield return Link;

        if (Failure(Link, MaxPictureBytes) is { } error)
        {
            Log(error);
            yield break;
        }
        // decoded on a pool thread, at the size the pop-up shows it; a fixed-step run takes it in at a fixed frame
        var box = ShowImageLayout.PictureSize * MathF.Min(Runtime.Screen.Width / Canvas.ReferenceResolution.X, Runtime.Screen.Height / Canvas.ReferenceResolution.Y);
        var decode = PictureDecode.Start(Runtime.Services.ImageDecoder, Link.Bytes, MaxPictureSide, Math.Max(1, (int)MathF.Ceiling(box.X)), Math.Max(1, (int)MathF.Ceiling(box.Y)), Runtime.Arrivals, DecodeTimeOut);
        yield return decode;
        if (decode.Image is not { } image)
        {
            Log("The promotion picture from " + WebUrl + " is not a picture the game can read");
            yield break;
        }
        tex.SetPixels(image.Width, image.Height, image.Rgba);
        GameManager.Instance.texture = tex;
    }

    private IEnumerator GetTextLInk()
    {
        if (Server is not { } server) yield break;
        var request = Network.GetText(server + PromoServer.LinkPath);
        yield return request;
        if (Failure(request, MaxTextBytes) is { } error)
        {
            Log(error);
            yield break;
        }
        GameManager.Instance.link = request.Text;
        Log(LogText.Escaped(request.Text));
    }

    private IEnumerator GetTextBool()
    {
        if (Server is not { } server) yield break;
        var request = Network.GetText(server + PromoServer.SwitchPath);
        yield return request;
        if (Failure(request, MaxTextBytes) is { } error)
        {
            Log(error);
            yield break;
        }
        Log(LogText.Escaped(request.Text));
        GameManager.Instance.boolyesno = request.Text;
    }

    private static string? Failure(IWebRequest request, int maxBytes)
    {
        if (!request.Succeeded) return request.Error is { } error ? LogText.Escaped(error) : "HTTP " + request.StatusCode;
        if (request.Bytes.Length > maxBytes) return $"The answer from {request.Url} is {request.Bytes.Length} bytes long; at most {maxBytes} are read";
        return null;
    }
}
