using BriskPlugin.Data.Json;
using BriskUI;
using Hearth.Platform;
using UI;

namespace GameClient;

/// <summary>What a house ad promotes: an app to install or something to look at.</summary>
public enum ZuboAdType
{
    Install = 1,
    View = 2,
}

/// <summary>One house ad: its link, its picture (cached on disk) and the QR code of its link.</summary>
public sealed class ZuboAdInfo
{
    public int ID;
    public ZuboAdType ADType;
    public string ADUrl = "";
    public string ImageUrl = "";
    public bool IsRewarded;
    public Sprite? ADTexture;
    public Sprite? QRCodeTexture;
    public string texturePath = "";

    private bool _loading;
    private readonly List<Action> _waiting = new();

    /// <summary>Reads an ad record; a record without an integer "id" and "type" or a string "url" and "img" throws.</summary>
    public ZuboAdInfo(JObject data)
    {
        if (data["id"] is not (JInt or JLong) || data["type"] is not (JInt or JLong)) throw new FormatException("The ad record needs a whole-number \"id\" and \"type\"");
        if (data["url"] is not JString || data["img"] is not JString) throw new FormatException("The ad record needs a text \"url\" and \"img\"");
        ID = data["id"].AsInt();
        ADType = (ZuboAdType)data["type"].AsInt();
        ADUrl = data["url"].AsString();
        ImageUrl = data["img"].AsString();
        IsRewarded = data["rewarded"].OptBool(false);
        texturePath = Path.Combine(AdImageCache.Folder, ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public JObject ToJson()
    {
        var o = new JObject();
        o["id"] = ID;
        o["type"] = (int)ADType;
        o["url"] = ADUrl;
        o["img"] = ImageUrl;
        o["rewarded"] = IsRewarded;
        return o;
    }

    /// <summary>Claims the reward for having seen the ad; onDone hears whether the service granted it.</summary>
    public void GetReward(Action<bool> onDone)
    {
        var form = ZuboAds.Form();
        form.Add(new("adv_id", ID.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        ZuboAds.RequestAPI(form, ZuboAds.RewardPath, (ok, data, error) =>
        {
            if (!ok)
            {
                CommonTip.Show(error);
                onDone(false);
                return;
            }

            IsRewarded = true;
            onDone(data is JObject o && o["reward"].OptBool(false));
        });
    }

    /// <summary>Loads the picture (from the cache, else the web) and makes the QR code; onDone runs either way.</summary>
    public void LoadADTextureAysnc(Action? onDone)
    {
        if (ADTexture != null || ImageUrl.Length == 0)
        {
            onDone?.Invoke();
            return;
        }

        if (onDone != null) _waiting.Add(onDone);
        if (_loading) return;
        _loading = true;
        AdImageCache.Load(this, (sprite, bytes, error) =>
        {
            _loading = false;
            SetPic(sprite, bytes, error);
            var waiting = _waiting.ToArray();
            _waiting.Clear();
            foreach (var w in waiting) w();
        });
    }

    /// <summary>As <see cref="LoadADTextureAysnc"/>, but only from the cache, at once; false when it is not there.</summary>
    public bool LoadADTexture()
    {
        if (ADTexture != null) return true;
        var sprite = AdImageCache.ReadCached(this);
        if (sprite == null) return false;
        ADTexture = sprite;
        MergeQRCode();
        return true;
    }

    /// <summary>Keeps a loaded picture and caches the downloaded bytes; a failed load is logged and keeps none.</summary>
    public void SetPic(Sprite? sprite, byte[]? downloaded, string? error)
    {
        if (sprite == null)
        {
            Debug.LogWarning("Download Texture Fail! Error:" + (error ?? "no picture"));
            return;
        }

        ADTexture = sprite;
        MergeQRCode();
        if (downloaded != null) AdImageCache.Save(this, downloaded);
    }

    public void MergeQRCode()
    {
        if (ADUrl.Length == 0 || ADTexture == null || !QRCodes.Fits(ADUrl)) return;
        QRCodeTexture = QRCodes.Make(ADUrl);
    }
}
