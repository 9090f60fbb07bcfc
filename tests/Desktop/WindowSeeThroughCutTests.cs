/*
 * Checks SeeThroughCut, which works out how much of a point to cut away when it stands between the
 * camera and the player. All tests share one fixed eye, focus and viewing direction, and Along
 * places points on the line between them. The first test samples the amount at chosen points; the
 * second covers the cases that leave the cut inactive.
 */
using System.Numerics;
using Shiftbot.Desktop.Rendering;

namespace Shiftbot.Desktop.Tests;

public class WindowSeeThroughCutTests
{
    // A follow camera 10 behind and 4 above the player's focus point, looking at it.
    private static readonly Vector3 Eye = new(0, 5.2f, -10);
    /// <summary>
    /// The eye is √(4² + 10²) ≈ 10.77 from the focus, so Along(0.97f) lies only about 0.32 in front
    /// of it.
    /// </summary>
    private static readonly Vector3 Focus = new(0, 1.2f, 0);
    private static readonly Vector3 Forward = Vector3.Normalize(Focus - Eye);

    private static SeeThroughCut Cut => SeeThroughCut.For(Eye, Forward, Focus);

    /// <summary>
    /// Lerp does not clamp, so 1.3 lands beyond the focus and -0.2 behind the eye.
    /// </summary>
    private static Vector3 Along(float t) => Vector3.Lerp(Eye, Focus, t);

    public static TheoryData<string, Vector3, float, float> Points => new()
    {
        // what the point is, where, the least and the most of it cut away
        { "crown on the line of sight", Along(0.7f), 1f, 1f },
        { "crown just beside the line, near the player", Along(0.8f) + new Vector3(1.2f, 0, 0), 1f, 1f },
        { "the rim is thinned, not cut", Along(0.8f) + new Vector3(SeeThroughCut.FarRadius * 0.8f, 0, 0), 0.05f, 0.95f },
        { "well beside the line", Along(0.7f) + new Vector3(4f, 0, 0), 0f, 0f },
        { "the cone is narrow at the eye", Along(0.1f) + new Vector3(1.2f, 0, 0), 0f, 0f },
        { "right before the player", Along(0.97f), 0f, 0f },
        { "behind the player", Along(1.3f), 0f, 0f },
        { "behind the eye", Along(-0.2f), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void OnlyWhatStandsBetweenTheEyeAndThePlayerIsCut(string what, Vector3 point, float least, float most)
    {
        float amount = Cut.Amount(point);
        Assert.True(amount >= least && amount <= most, $"{what}: {amount}");
    }

    [Fact]
    public void TheCutStopsShortOfTheFocusAndNeedsAFocusInView()
    {
        Assert.True(Cut.Active);
        Assert.Equal(SeeThroughCut.StopShort, Vector3.Distance(Cut.To, Focus), 3);
        Assert.Equal(Eye, Cut.From);

        Assert.False(SeeThroughCut.For(Eye, Forward, null).Active);
        Assert.False(SeeThroughCut.For(Eye, -Forward, Focus).Active);                                  // the camera looks away
        // A focus closer than the stopping distance leaves no length to cut.
        Assert.False(SeeThroughCut.For(Eye, Forward, Eye + Forward * SeeThroughCut.StopShort * 0.5f).Active);
        Assert.False(SeeThroughCut.For(Eye, Forward, Eye + Forward * (SeeThroughCut.MaxReach + 1f)).Active);
        Assert.False(SeeThroughCut.For(Eye, Forward, new Vector3(float.NaN, 0, 0)).Active);
        // A cut that was never set up removes nothing, even at a point halfway along the line of
        // sight.
        Assert.Equal(0f, default(SeeThroughCut).Amount(Along(0.5f)));
    }
}
