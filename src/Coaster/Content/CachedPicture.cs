using System.Numerics;
using Engine;
using Maltrove;
using Maltrove.Assets;
using Platform.WebServices;

namespace Coaster.Content;

/// <summary>
/// Shows a picture fetched through the SDK's asset service from the loopback web-services host. The address is kept
/// in the preferences, so the next launch asks for the same one and is answered from the cache, without a request.
/// </summary>
public sealed class CachedPicture : Behaviour
{
    public const string AddressKey = "sdk.pictureUrl";

    public const string FileName = "sdk/picture.png";

    private bool asked;
    private bool retried;

    /// <summary>The request of the last load, for the scene's tests.</summary>
    public ITextureRequest? Request { get; private set; }

    /// <summary>A small gradient made in code: the repository holds no binary assets.</summary>
    public static byte[] Picture()
    {
        var texture = new Texture2D(64, 48);
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, new Color(x / 63f, y / 47f, 0.6f, 1f));
            }
        }

        return texture.EncodeToPNG();
    }

    protected override void Update()
    {
        if (asked || Core.GetService<IAssetsService>() is not { IsInitialized: true } assets || WebServicesHost.Of(GameEngine.RequireCurrent()) is not { } host)
        {
            return;
        }

        asked = true;
        var fresh = host.Files.Url(FileName);
        var address = Prefs.GetString(AddressKey, fresh);
        Request = assets.LoadTemporaryTexture(address, 1, ended => Show(ended, assets, fresh));
    }

    private void Show(ITextureRequest ended, IAssetsService assets, string fresh)
    {
        if (!ended.IsSuccessful)
        {
            // The kept address was of an earlier launch's host and its copy has gone: fetch it from this one.
            if (!retried && Prefs.GetString(AddressKey) != fresh)
            {
                retried = true;
                Prefs.SetString(AddressKey, fresh);
                Prefs.Save();
                Request = assets.LoadTemporaryTexture(fresh, 1, next => Show(next, assets, fresh));
            }

            return;
        }

        if (!Prefs.HasKey(AddressKey))
        {
            Prefs.SetString(AddressKey, fresh);
            Prefs.Save();
        }

        var texture = ended.LoadedTexture!;
        GetComponent<Image>()!.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }
}
