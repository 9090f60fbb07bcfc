using System.Collections;
using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>Fetches one configuration document for the current document type and reports to its delegate.</summary>
public sealed class NetworkHandler
{
    public const string NoAdFileFound = "No Ad File Found";

    public string url;
    public string? package;
    public PlexoNetworkHandlerDelegate? networkDelegate;

    private readonly World _world;

    public NetworkHandler(PlexoNetworkHandlerDelegate networkDelegate)
    {
        url = "";
        this.networkDelegate = networkDelegate;
        _world = networkDelegate.World;
    }

    private UtilsSdk UtilsSdk => UtilsSdk.Of(_world);

    public void seturl()
    {
        var ads = VerdantAds.Of(_world);
        switch (Verdantlocal.Of(_world).xmltype)
        {
            case XML.Global: url = ads.UR ?? ""; break;
            case XML.AGlobal: url = ads.AUR ?? ""; break;
        }
    }

    /// <summary>Assigning it (the value is ignored) sends the request when the network is reachable.</summary>
    public string Package
    {
        set
        {
            if (UtilsSdk.isInternetConnected()) SendRequest();
            else _world.Log.Debug("Internet Not Available...");
        }
    }

    public void SendRequest()
    {
        var owner = networkDelegate ?? throw new InvalidOperationException("The handler has no delegate.");
        var request = owner.World.Web.GetFromDocument(url, WebResultKind.Text);
        UtilsSdk.Log("URL is: " + url);
        owner.StartSequence(WaitForRequest(request));
    }

    public IEnumerator WaitForRequest(WebRequest request)
    {
        yield return new WaitUntilDone(request);
        var target = networkDelegate;
        networkDelegate = null;
        if (target == null) yield break;
        if (request.Error != null)
        {
            UtilsSdk.Log("WWW Error: " + request.Error);
            target.NetworkCallFailure(request.Error);
        }
        else if (request.Text.Contains("site-info", StringComparison.Ordinal))
        {
            UtilsSdk.Log("URL is: " + url);
            target.NetworkCallFailure(NoAdFileFound);
        }
        else
        {
            UtilsSdk.Log("WWW Ok!: " + request.Text);
            target.NetworkCallSuccess(request.Text);
        }
    }

    public IEnumerator UntilDone(IAsyncOperation op)
    {
        yield return new WaitUntilDone(op);
    }
}
