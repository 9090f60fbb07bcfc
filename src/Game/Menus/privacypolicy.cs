/*
 * Switches between the privacy view with its close button and the button that opens it; the two
 * handlers are exact opposites, so the opener is hidden while the view is up.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

#pragma warning disable CS8981 // the component keeps its given lower-case name
public sealed class privacypolicy : Component
#pragma warning restore CS8981
{
    public SceneObject? scrollview;
    public SceneObject? crossbt;
    public SceneObject? privacyButton;

    public void OnPrivacyButtonClicked()
    {
        scrollview?.SetActive(true);
        crossbt?.SetActive(true);
        privacyButton?.SetActive(false);
    }

    public void OnExitButtonClicked()
    {
        scrollview?.SetActive(false);
        crossbt?.SetActive(false);
        privacyButton?.SetActive(true);
    }
}
