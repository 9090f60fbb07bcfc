/*
 * Walks the candidate list by index, filling the icon cache. loadAddsicon picks the entry at
 * iterateicon and starts a sequence for it; that sequence skips or downloads the icon, advances
 * the index and calls loadAddsicon again. The chain ends when the index reaches the list's length
 * or a download fails.
 */
using System.Collections;
using System.Globalization;
using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>Fetches the icons of the cross-promotion candidates into the icon cache, one after the other.</summary>
public sealed class LoadAdIcon : Component
{
    public int iterateicon;
    public string? tempaddpackage;
    public string? url;

    protected override void OnCreated()
    {
        iterateicon = 0;
        World.SurviveSceneLoads(SceneObject);
    }

    public void loadAddsicon()
    {
        try
        {
            if (World.Platform.IsPhone)
            {
                var list = VerdantAds.Of(World).arlist;
                if (list.Count >= 1 && iterateicon < list.Count) Begin(list[iterateicon]);
            }
            else
            {
                // A null array throws at Length, so it ends in the catch below and is only logged.
                var list = VerdantAds.Of(World).arrpackages!;
                if (list.Length >= 1 && iterateicon < list.Length) Begin(list[iterateicon]);
            }
        }
        catch (Exception)
        {
            Log.Error("LoadAdIcon Not Loaded");
        }
    }

    private void Begin(string address)
    {
        url = address;
        tempaddpackage = VerdantAds.Of(World).GetProductName(url);
        StartSequence(Temp_atbackend_GetAddPackage());
    }

    public IEnumerator Temp_atbackend_GetAddPackage()
    {
        var cacheFile = IconCache.PathFor(World, tempaddpackage);
        if (IconCache.Has(cacheFile))
        {
            Log.Error("LoadAdIcon   iterateicon    " + iterateicon.ToString(CultureInfo.InvariantCulture) + "tempaddpackage   " + tempaddpackage);
            yield return null;
            iterateicon += 1;
            loadAddsicon();
            yield break;
        }
        // Image requests are decoded by the engine, so a page that is not an icon never lands in the cache.
        var request = World.Web.GetFromDocument(url, WebResultKind.Icon);
        yield return new WaitUntilDone(request);
        if (request.Error != null)
        {
            Log.Debug("Internet not connected-- couldnot find icon");
            // The index is not advanced here, so a later loadAddsicon call tries this same entry
            // again.
            yield break;
        }
        // A refused package name gives a null path; Write then does nothing and the walk still
        // moves on.
        IconCache.Write(World, cacheFile, request.Bytes);
        iterateicon += 1;
        loadAddsicon();
    }
}
