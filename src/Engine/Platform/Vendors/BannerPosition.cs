/*
 * Placement argument for IAdNetwork.CreateBanner, with one choice.
 */
namespace Engine.Vendors;

public enum BannerPosition
{
    Bottom,
}
