using System.Collections;
using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>The image load shared by the consent and privacy screens: fetch, decode, show on the target's UI image.</summary>
public static class PackagedImageLoad
{
    /// <summary>
    /// Loads the image at <paramref name="location"/> (read when the sequence starts) into the
    /// target's UI image. On error "filenotfound" and the error text go to the log and nothing changes.
    /// </summary>
    public static IEnumerator Run(World world, string location, SceneObject? target, Action<Sprite>? loaded = null)
    {
        var request = world.Web.Get(location, WebResultKind.Image);
        yield return new WaitUntilDone(request);
        if (request.Error != null || request.Image == null)
        {
            world.Log.Debug("filenotfound" + (request.Error ?? ""));
            yield break;
        }
        var texture = request.Image;
        var image = target?.Get<UiImage>();
        if (image == null) yield break;
        image.Enabled = true;
        var sprite = Sprite.Whole(texture, 128f);
        image.Sprite = sprite;
        loaded?.Invoke(sprite);
    }
}
