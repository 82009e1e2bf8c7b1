namespace Kestrix.Game.Platform;

public enum ReviewErrorCode { NoError, NoNetwork, Canceled, Error }

/// <summary>An operation of the review service that completes over frames; a routine waits on <see cref="IsDone"/>.</summary>
public class ReviewOperation
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    public void Complete(ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}

/// <summary>The request operation; its result is what the launch needs.</summary>
public sealed class ReviewRequestOperation : ReviewOperation
{
    public ReviewInfo? Result { get; set; }
}

/// <summary>The service's permission to show the review dialog once.</summary>
public sealed class ReviewInfo
{
}

/// <summary>The in-app review service: request permission, then launch the dialog with it.</summary>
public interface IReviewApi
{
    ReviewRequestOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
