/*
 * Drives a band ad strip through a headless host: one button is tapped while its object is hidden
 * and again after it is shown, and the URLs the host's application recorded tell which tap got
 * through.
 */
using Game.Platform;
using Game.Tests.Support;

namespace Game.Tests.Platform.Game;

public sealed class TorvaneBandAdsTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_hidden_strip_takes_no_taps_and_shown_again_it_opens_the_developer_page()
    {
        _host.Host.Run(() =>
        {
            var go = new GameObject("TorvaneBandAds");
            // Built inactive, so btnAds is assigned before activation lets the band's start-up
            // callbacks run.
            go.SetActive(false);
            var button = go.AddComponent<Button>();
            var band = go.AddComponent<TorvaneBandAds>();
            band.btnAds = button;
            go.SetActive(true);
            var tap = new PointerEventData(null);

            band.SetActive(false);
            button.OnPointerClick(tap);
            Assert.False(go.activeSelf);
            Assert.Empty(_host.Engine.Application.OpenedUrls);

            band.SetActive(true);
            button.OnPointerClick(tap);
            Assert.Equal([TorvaneBandAds.DefaultStoreLink], _host.Engine.Application.OpenedUrls);
        });
    }
}
