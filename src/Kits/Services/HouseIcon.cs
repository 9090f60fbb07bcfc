using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>
/// Sits on a house icon and keeps the texts of its show and hide requests, so the icon's regular
/// refresh records them without building them again. They are rebuilt when the host's name or the
/// index changes.
/// </summary>
internal sealed class HouseIcon : Component
{
    private string? _hostName;
    private int _index;
    private string _show = "";
    private string _hide = "";

    public string ShowText(SceneObject host, int sceneIndex)
    {
        Refresh(host, sceneIndex);
        return _show;
    }

    public string HideText(SceneObject host, int sceneIndex)
    {
        Refresh(host, sceneIndex);
        return _hide;
    }

    private void Refresh(SceneObject host, int sceneIndex)
    {
        if (ReferenceEquals(_hostName, host.Name) && _index == sceneIndex) return;
        _hostName = host.Name;
        _index = sceneIndex;
        _show = $"ShowIcon({host.Name}, {sceneIndex})";
        _hide = $"HideIcon({host.Name}, {sceneIndex})";
    }
}
