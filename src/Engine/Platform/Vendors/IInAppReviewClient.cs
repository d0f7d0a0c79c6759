/*
 * Two steps: launching needs the ReviewInfo from the request, which may be null.
 */
namespace Engine.Vendors;

public interface IInAppReviewClient
{
    Task<(ReviewError Error, ReviewInfo? Info)> RequestFlowAsync();

    Task<ReviewError> LaunchFlowAsync(ReviewInfo info);
}
