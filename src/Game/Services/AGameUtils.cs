using System.Text.Json;
using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>
/// The app's identity strings, the cipher pass phrase and the connectivity probe address, read
/// from the packaged settings file (data/settings/app.json). The pass phrase is never logged.
/// </summary>
public sealed class AGameUtils : Component
{
    public const string SettingsFile = "settings/app.json";
    public const string DefaultProbeAddress = "https://www.example.com/";
    private const long MaxSettingsBytes = 64 * 1024;

    /// <summary>The values read, one set per world (<see cref="Of"/>).</summary>
    public sealed class Shared
    {
        public string PRODUCT_NAME = "";
        public string PACKAGE_NAME = "";
        public string EMAIL_VERSION = "1.0";
        public string Cipher_Passwords = "";
        public string EMAIL_ID = "";
        public string MORE_APPS_DN = "";

        /// <summary>The web pages "Rate us" and "More apps" open in the browser; empty when the settings name none (the buttons are hidden then).</summary>
        public string RATE_US_ADDRESS = "";
        public string MORE_APPS_ADDRESS = "";

        /// <summary>The well-known address the SDK's connectivity probe requests.</summary>
        public string ConnectivityProbe = DefaultProbeAddress;

        /// <summary>True once a load was attempted in this world (whatever its outcome).</summary>
        public bool IsLoaded { get; internal set; }
    }

    /// <summary>The app identity of <paramref name="world"/>, made (unread) on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    /// <summary>Loads the settings unless that was already tried in this world.</summary>
    public static Shared EnsureLoaded(World world)
    {
        var shared = Of(world);
        if (!shared.IsLoaded) Load(world);
        return shared;
    }

    /// <summary>
    /// Reads the packaged settings file into the statics. A missing or unreadable file is logged
    /// and leaves the statics as they are. Returns true when the file was read.
    /// </summary>
    public static bool Load(World world)
    {
        var s = Of(world);
        s.IsLoaded = true;
        string path = Path.Combine(world.Folders.Packaged, "settings", "app.json");
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                world.Log.Error($"Settings file not found: {path}; the app identity and the cipher pass phrase stay unset");
                return false;
            }
            if (info.Length > MaxSettingsBytes)
            {
                world.Log.Error($"Settings file {path} is too large ({info.Length} bytes); it is not read");
                return false;
            }
            var read = LocalFiles.Read(path, MaxSettingsBytes);
            if (!read.Ok) throw new IOException(read.Problem);
            // Entry by entry: one damaged text costs that entry, not the pass phrase beside it.
            using var entries = JsonEntries.Read(read.Bytes);
            if (!entries.IsObject) throw new JsonException(entries.Problem ?? "the top level is not an object");
            if (entries.Problem != null) world.Log.Error($"Settings file {path} is damaged ({entries.Problem}); the entries before the damage are read");
            var root = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var e in entries.Entries)
            {
                if (e.Ok && e.Value.ValueKind == JsonValueKind.String) root[e.Name!] = e.Value.GetString()!;
                else if (!e.Ok) world.Log.Error($"Settings file {path}: the entry '{Log.Escape(e.Name ?? "(not text)")}' is dropped: {e.Problem}");
            }

            s.PRODUCT_NAME = Read(root, "productName") ?? s.PRODUCT_NAME;
            s.PACKAGE_NAME = Read(root, "packageName") ?? s.PACKAGE_NAME;
            s.EMAIL_VERSION = Read(root, "emailVersion") ?? s.EMAIL_VERSION;
            s.EMAIL_ID = Read(root, "emailId") ?? s.EMAIL_ID;
            s.ConnectivityProbe = Read(root, "connectivityProbe") ?? s.ConnectivityProbe;
            s.RATE_US_ADDRESS = WebAddress(world, path, root, "rateUsAddress") ?? s.RATE_US_ADDRESS;
            s.MORE_APPS_ADDRESS = WebAddress(world, path, root, "moreAppsAddress") ?? s.MORE_APPS_ADDRESS;
            if (Read(root, "configServerOrigin") is { } origin && !world.Web.Documents.UseSettingsOrigin(origin))
                world.Log.Error($"Settings file {path}: configServerOrigin '{origin}' is not an http(s) origin of another machine; it is not used");
            var pass = Read(root, "cipherPassphrase");
            if (pass != null)
            {
                s.Cipher_Passwords = pass;
                if (!IsPlainPassPhrase(pass))
                    world.Log.Error($"The cipher pass phrase in {path} is not 16 ASCII letters and digits");
            }
            else world.Log.Error($"Settings file {path} names no cipher pass phrase");

            if (!string.IsNullOrEmpty(world.Platform.PackageIdentifier)) s.PACKAGE_NAME = world.Platform.PackageIdentifier;
            world.Log.Debug($"Settings read from {path}: product '{s.PRODUCT_NAME}', package '{s.PACKAGE_NAME}', version '{s.EMAIL_VERSION}'");
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            world.Log.Error($"Settings file {path} is unreadable: {ex.Message}");
            return false;
        }
    }

    /// <summary>True for 16 ASCII letters and digits.</summary>
    public static bool IsPlainPassPhrase(string value)
    {
        if (value.Length != 16) return false;
        foreach (char c in value)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    // An absolute http(s) address, or null (logged when the file names something else).
    private static string? WebAddress(World world, string path, Dictionary<string, string> root, string name)
    {
        if (Read(root, name) is not { Length: > 0 } text) return null;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return text;
        world.Log.Error($"Settings file {path}: {name} '{text}' is not an http(s) address; it is not used");
        return null;
    }

    private static string? Read(Dictionary<string, string> root, string name) => root.GetValueOrDefault(name);

    /// <summary>Opens a new feedback mail to <see cref="Shared.EMAIL_ID"/> about this product and version.</summary>
    public void SendFeedbackMail()
    {
        var app = EnsureLoaded(World);
        var mail = World.Services.Mail;
        if (mail == null) { Log.Error("No mail composer: the feedback mail cannot be opened"); return; }
        mail.SendEmail(app.PRODUCT_NAME, app.PACKAGE_NAME, app.EMAIL_VERSION, app.EMAIL_ID);
    }

    /// <summary>Opens the store page of this app.</summary>
    public void rateUsLink() => OpenLink("market://details?id=" + Of(World).PACKAGE_NAME);

    /// <summary>Opens the store search for the maker's other apps.</summary>
    public void moreAppsLink() => OpenLink("market://search?q=pub:" + Of(World).MORE_APPS_DN);

    private void OpenLink(string url)
    {
        var links = World.Services.Links;
        if (links == null) { Log.Error("No link opener: cannot open " + url); return; }
        links.Open(url);
    }
}
