/*
 * Draws the address of a promoted app, derives its package name, and shows the icon from the cache
 * or the web. OnGui drives the first icon: one pass draws tempurl, a later one takes it over and
 * starts GetAddPackage. When switchadicon is set, StartCycle also starts two timed sequences, one
 * to load a different icon and one to ask for the slide that brings it in. isNicon and isTransicon
 * let whichever side is ready first wait for the other. When the slide ends, rearrangethings makes
 * the new icon current and begins the next round.
 */
using System.Collections;
using System.Numerics;
using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>The cross-promotion widget: shows the icon of a promoted app, cycles between candidates, opens the store page.</summary>
public sealed class MiniADdIcon_script : Component
{
    public const string StoreLinkPrefix = "market://details?id=";
    public const string SpriteShader = "Sprites/Default";

    public bool switchadicon;
    public string? url = "";
    public string? miniicon_url = "";
    public string? tempaddpackage = "";
    public Mesh? quadmesh;
    public string? switchtempaddpackage = "";
    public string? switchurl = "";
    public Sprite? tempaddsprite;
    public Sprite? switchtempaddsprite;
    /// <summary>
    /// True once OnGui has taken over a drawn address, which stops further draws; OnShown clears it
    /// to force a new one.
    /// </summary>
    public bool checkurl;
    public string tempurl = "";
    /// <summary>
    /// False when the object has nothing to draw an icon with; OnGui then deactivates it instead of
    /// fetching.
    /// </summary>
    public bool checkshowadd = true;
    /// <summary>
    /// The next icon is loaded and waiting. Set by temporaryload_icon and cleared by
    /// rearrangethings after the slide.
    /// </summary>
    public bool isNicon;
    /// <summary>
    /// The switch time came before the next icon was ready, so temporaryload_icon must start the
    /// slide itself.
    /// </summary>
    public bool isTransicon;
    public SceneObject? child;
    public float journeyLength;
    /// <summary>
    /// Slide speed in position units per second: a journey of 100 units takes 0.5 seconds at 200.
    /// </summary>
    public float speed = 200f;
    public float startTime;
    public Vector3 startMarker;
    public Vector3 endMarker;
    public bool checktransition;
    public bool lerpiconcheck = true;
    /// <summary>
    /// Draws made since a candidate was last accepted; it bounds the loop in
    /// ManageswitchController.
    /// </summary>
    public int recursivecalls;

    /// <summary>Candidates drawn for the next icon so far (diagnostics and tests).</summary>
    internal int NextIconDraws { get; private set; }

    protected override void OnStart()
    {
        checktransition = false;
        recursivecalls = 0;
        if (SceneObject.Children.Count == 0)
        {
            // The cycle needs a child to carry the next icon, so without one it is turned off.
            switchadicon = false;
        }
        else
        {
            child = SceneObject.Children[0];
            startMarker = LocalPosition;
            // The slide ends one width to the left. Without a RectTransform the width is 0, so
            // both markers have the same X and the slide finishes at once.
            endMarker = new Vector3(-Width, startMarker.Y, startMarker.Z);
        }
        checkurl = false;
        checkshowadd = true;
        url = "";
        miniicon_url = "";
        tempaddpackage = "";
        switchtempaddpackage = "";
        var image = GetComponent<UiImage>();
        // Stays hidden until Present has a texture to show.
        if (image != null) image.Enabled = false;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        if (image == null && GetComponent<MeshRenderer>() == null && sprite == null) checkshowadd = false;
        if (World.Platform.IsPhone && VerdantAds.Of(World).arlist.Count == 0) SceneObject.SetActive(false);
    }

    protected override void OnShown()
    {
        if (World.Platform.IsPhone && VerdantAds.Of(World).arlist.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        // No address has been taken over yet, so OnGui will do the first draw by itself.
        if (!checkurl) return;
        // On a repeat showing, a waiting icon slides in; otherwise the state is reset so that
        // OnGui draws a fresh address.
        if (isNicon)
        {
            switchicontransitionmanager();
        }
        else
        {
            var image = GetComponent<UiImage>();
            if (image != null) image.Enabled = false;
            checkurl = false;
            tempurl = "";
        }
    }

    protected override void OnGui()
    {
        if (!checkurl)
        {
            // An address drawn in one pass is taken over in a later one, because the draw below
            // only fills tempurl.
            if (tempurl != "")
            {
                url = tempurl;
                tempaddpackage = GetProductName(tempurl);
                checkurl = true;
                miniicon_url = StoreLinkPrefix + tempaddpackage;
                if (checkshowadd) StartSequence(GetAddPackage());
                else SceneObject.SetActive(false);
            }
            else if (World.Platform.IsPhone)
            {
                var list = VerdantAds.Of(World).arlist;
                Log.Debug("Count-" + list.Count);
                if (list.Count > 0)
                {
                    tempurl = list[World.Random.Range(0, list.Count)] ?? "";
                    if (switchadicon) StartCycle();
                }
            }
            else
            {
                tempurl = VerdantAds.Of(World).getaddsurlpackage() ?? "";
                // Only a drawn icon starts the cycle; an empty draw is retried at the next pass.
                if (switchadicon && tempurl != "") StartCycle();
            }
        }
        if (checktransition) do_transition();
    }

    private void StartCycle()
    {
        // Loading starts 2 seconds before the switch is due, which gives the next icon a head
        // start.
        StartSequence(CallManageRoutine(2f));
        StartSequence(CallswitchRoutine(4f));
    }

    public IEnumerator GetAddPackage()
    {
        // A refused package name gives a null path: nothing is read or written, and the icon is
        // downloaded and shown without caching.
        var cacheFile = IconCache.PathFor(World, tempaddpackage);
        var texture = LoadCached(cacheFile);
        if (texture == null)
        {
            var request = World.Web.GetFromDocument(url, WebResultKind.Icon);
            yield return new WaitUntilDone(request);
            if (request.Error != null || request.Image == null)
            {
                Log.Debug("this run");
                // With no icon to show, the whole widget is deactivated.
                SceneObject.SetActive(false);
                yield break;
            }
            texture = request.Image;
            IconCache.Write(World, cacheFile, request.Bytes);
        }
        Present(texture);
    }

    private void Present(Texture texture)
    {
        var mesh = GetComponent<MeshRenderer>();
        var image = GetComponent<UiImage>();
        var spriteRenderer = GetComponent<SpriteRenderer>();
        // Only the first renderer found is used, in the order mesh, UI image, sprite renderer.
        if (mesh != null)
        {
            mesh.Mesh = quadmesh;
            mesh.Texture = texture;
            mesh.Unlit = true;
            mesh.Transparent = true;
        }
        else if (image != null)
        {
            image.Enabled = true;
            tempaddsprite = Sprite.Whole(texture, 128f);
            image.Sprite = tempaddsprite;
        }
        else if (spriteRenderer != null)
        {
            spriteRenderer.Enabled = true;
            tempaddsprite = Sprite.Whole(texture, 128f);
            spriteRenderer.sprite = tempaddsprite;
            spriteRenderer.shader = SpriteShader;
        }
    }

    private Texture? LoadCached(string? cacheFile)
    {
        var bytes = IconCache.Read(World, cacheFile);
        if (bytes == null) return null;
        var texture = new Texture(512, 512);
        try
        {
            // A cached file is checked as if it were downloaded now: the folder is not ours alone.
            texture.LoadImage(bytes, Texture.MaxIconPixels);
            return texture;
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"Icon cache file {cacheFile} is not an icon ({ex.Message}); it is removed and the icon fetched again");
            IconCache.Remove(World, cacheFile);
            // Null sends the caller on to the download, whose bytes then fill the cache again.
            return null;
        }
    }

    public IEnumerator CallManageRoutine(float sec)
    {
        yield return new WaitRealSeconds(sec);
        ManageswitchController();
    }

    public IEnumerator CallswitchRoutine(float sec)
    {
        yield return new WaitRealSeconds(sec);
        switchicontransitionmanager();
    }

    public void ManageswitchController()
    {
        // Draws until the package differs from the one on show. The count rises before the test,
        // so starting from 0, twelve matching draws are rejected and the thirteenth is accepted; a
        // list with a single app therefore ends the loop with the same icon instead of spinning
        // forever.
        while (!isNicon && switchadicon)
        {
            string? candidate;
            if (World.Platform.IsPhone)
            {
                var list = VerdantAds.Of(World).arlist;
                if (list.Count == 0) return;
                candidate = list[World.Random.Range(0, list.Count)];
            }
            else
            {
                candidate = VerdantAds.Of(World).getaddsurlpackage();
            }
            NextIconDraws++;
            switchurl = candidate ?? "";
            recursivecalls += 1;
            var package = GetProductName(switchurl);
            if (package != tempaddpackage || recursivecalls > 12)
            {
                recursivecalls = 0;
                switchtempaddpackage = package;
                StartSequence(temporaryload_icon());
                return;
            }
        }
    }

    public IEnumerator temporaryload_icon()
    {
        var cacheFile = IconCache.PathFor(World, switchtempaddpackage);
        var texture = LoadCached(cacheFile);
        if (texture == null)
        {
            var request = World.Web.GetFromDocument(switchurl, WebResultKind.Icon);
            yield return new WaitUntilDone(request);
            if (request.Error != null || request.Image == null)
            {
                // isNicon is still false here, so the controller draws another candidate and
                // starts a new load.
                ManageswitchController();
                yield break;
            }
            texture = request.Image;
            IconCache.Write(World, cacheFile, request.Bytes);
        }
        if (GetComponent<UiImage>() != null)
        {
            switchtempaddsprite = Sprite.Whole(texture, 128f);
            var childImage = child?.Get<UiImage>();
            if (childImage != null) childImage.Sprite = switchtempaddsprite;
        }
        // Must be set before the call below, which would otherwise only record another wait in
        // isTransicon.
        isNicon = true;
        if (isTransicon) switchicontransitionmanager();
    }

    public void switchicontransitionmanager()
    {
        if (!switchadicon) return;
        // Starts the slide if the next icon is ready, otherwise leaves a request that
        // temporaryload_icon picks up when its load completes.
        if (isNicon)
        {
            checktransition = true;
            startTime = (float)Time.UnscaledTime;
            isTransicon = false;
            journeyLength = Vector3.Distance(startMarker, endMarker);
        }
        else
        {
            isTransicon = true;
        }
    }

    public void do_transition()
    {
        // Fraction of the way covered: 0.25 seconds at speed 200 over 100 units gives 0.5. A zero
        // journey counts as finished, since dividing zero elapsed time by it would give NaN as the
        // position.
        float f = journeyLength > 0f ? ((float)Time.UnscaledTime - startTime) * speed / journeyLength : float.PositiveInfinity;
        LocalPosition = Vector3.Lerp(startMarker, endMarker, Math.Clamp(f, 0f, 1f));
        if (f > 1f)
        {
            checktransition = false;
            // The jump back and the sprite change happen in the same pass, so the old icon does
            // not reappear at the start position.
            LocalPosition = startMarker;
            var image = GetComponent<UiImage>();
            if (image != null) image.Sprite = child?.Get<UiImage>()?.Sprite;
            rearrangethings();
        }
    }

    public void rearrangethings()
    {
        // The current package is updated first because ManageswitchController compares new draws
        // with it, and the store link must match the icon now shown.
        tempaddpackage = switchtempaddpackage;
        miniicon_url = StoreLinkPrefix + tempaddpackage;
        // Has to be cleared before the controller runs below, as its loop does not start while an
        // icon is waiting.
        isNicon = false;
        int k = 0;
        string needle = switchtempaddpackage ?? "";
        if (World.Platform.IsPhone)
        {
            foreach (var entry in VerdantAds.Of(World).arlist)
                if (entry != null && entry.Contains(needle, StringComparison.Ordinal)) k++;
        }
        else if (VerdantAds.Of(World).arrpackages is { } packages)
        {
            foreach (var entry in packages)
                if (!string.IsNullOrEmpty(entry) && entry.Contains(needle, StringComparison.Ordinal)) k++;
        }
        // The icon stays 2 seconds for each list entry containing its package name, so three
        // entries give 6 seconds before the next switch is requested. The match is by substring,
        // so "com.example.app" also counts an entry for "com.example.app2".
        StartSequence(CallswitchRoutine(2f * k));
        ManageswitchController();
    }

    /// <summary>
    /// Opens the link of the icon on show; during a slide this is still the old one, because
    /// rearrangethings changes it only at the end.
    /// </summary>
    public void OnMiniaddicon()
    {
        var links = World.Services.Links;
        if (links == null)
        {
            Log.Error("No link opener: cannot open " + (miniicon_url ?? ""));
            return;
        }
        links.Open(miniicon_url ?? "");
    }

    /// <summary>
    /// Hides the widget and schedules its return in 11 seconds. The guard keeps a press on an
    /// already inactive object from scheduling another return.
    /// </summary>
    public void OnCrossbtn()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        SceneObject.SetActive(false);
        Invoke(OnthisObject, 11f);
    }

    public void OnthisObject() => SceneObject.SetActive(true);

    /// <summary>The package identifier of an icon address, or the address itself when it has no "/" or no ".".</summary>
    public string? GetProductName(string? address)
    {
        // Takes the text after the last "/" and cuts it at its last dot, so
        // "icons/com.example.app.png" gives "com.example.app". A last segment without a dot, as in
        // "v1.0/icon", is returned whole.
        if (address == null || !address.Contains('/') || !address.Contains('.')) return address;
        var segment = address[(address.LastIndexOf('/') + 1)..];
        int dot = segment.LastIndexOf('.');
        return dot < 0 ? segment : segment[..dot];
    }

    /// <summary>
    /// Reads and writes the anchored position when there is a RectTransform, dropping Z, and the
    /// transform's local position otherwise, so the slide code works for both kinds of object.
    /// </summary>
    private Vector3 LocalPosition
    {
        get
        {
            var rect = GetComponent<RectTransform>();
            return rect != null ? new Vector3(rect.AnchoredPosition, 0f) : Transform.LocalPosition;
        }
        set
        {
            var rect = GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = new Vector2(value.X, value.Y);
            else Transform.LocalPosition = value;
        }
    }

    private float Width => GetComponent<RectTransform>()?.Width ?? 0f;
}
