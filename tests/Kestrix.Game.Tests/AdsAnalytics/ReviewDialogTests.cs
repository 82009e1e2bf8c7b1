/*
 * Drives the desktop review dialog through its two stages: a request has to finish first, and its
 * result is then handed to the launch. The game is built with boot: false, so the tests advance
 * only the host and read IsDone, Error and Result after frames or a tap.
 */
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AdsAnalytics;

[Collection(GameCollection.Name)]
public sealed class ReviewDialogTests : IDisposable
{
    private readonly GameHarness _game = new(boot: false);
    private readonly DesktopReviewDialog _review = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void WithoutANetworkTheRequestFails()
    {
        Application.ReachabilityProbe = () => NetworkReachability.NotReachable;
        var request = _review.RequestReviewFlow();
        _game.Host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.NoNetwork, request.Error);
        Assert.Null(request.Result);
    }

    [Theory]
    [InlineData(4, ReviewErrorCode.NoError, "review: rated 4 of 5")]
    [InlineData(null, ReviewErrorCode.Canceled, "review: not now")]
    public void TheLaunchedDialogCompletesWhenThePlayerAnswers(int? stars, ReviewErrorCode error, string line)
    {
        Application.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        var request = _review.RequestReviewFlow();
        // Even with a network the request stays pending until the host has advanced a frame.
        Assert.False(request.IsDone);
        _game.Host.Step();
        Assert.Equal(ReviewErrorCode.NoError, request.Error);

        var launch = _review.LaunchReviewFlow(request.Result!);
        Assert.True(_review.IsOpen);
        // Ten frames without an answer must leave the launch pending.
        _game.Host.Step(10);
        Assert.False(launch.IsDone);

        // Star buttons are zero-based, so 4 stars taps StarButtons[3]; null taps the not-now
        // button and must leave LastRating null.
        var button = stars is int n ? _review.StarButtons[n - 1] : _review.NotNowButton!;
        _game.Host.Tap(button.RectTransform!);
        Assert.True(launch.IsDone);
        Assert.Equal(error, launch.Error);
        Assert.False(_review.IsOpen);
        Assert.Equal(stars, _review.LastRating);
        Assert.True(Log.Contains(line));
    }
}
