using Engine;
using Game.Framework.App;
using Game.Framework.Ui;
using Game.Gameplay;
using Game.Platform;
using Game.Screens;

namespace Content.Tests.Templates;

/// <summary>The house-ad strip of the shipped title and in-game screens.</summary>
public sealed class HouseAdStripTests : IDisposable
{
    private readonly TestHost _host = new(GameContent.Install);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(BF_Enum.eGameUi.Title_Ui)]
    [InlineData(BF_Enum.eGameUi.InGame_Ui)]
    public void The_strip_carries_its_button_wired_to_the_store_link_and_the_screen_keeps_it_hidden(BF_Enum.eGameUi screen)
    {
        _host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));
        // The managers are asked for only once the entry scene has made them (asking first would make a second set).
        Assert.True(_host.RunUntil(() => global::Engine.SceneManagement.SceneManager.GetActiveScene().name == "Title" && !BF_App.IsDestroyed && BF_App.Instance.bInit, 30f));
        Assert.True(_host.RunUntil(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null, 3f));
        TorvaneBandAds band = null!;
        _host.Run(() =>
        {
            if (screen == BF_Enum.eGameUi.InGame_Ui)
            {
                BF_UiManager.Instance.ChangeUI(screen);
                ((InGame_Ui)BF_UiManager.Instance.ActiveUI(screen)!).Init();
            }
            var ui = BF_UiManager.Instance.ActiveUI(screen)!;
            band = screen == BF_Enum.eGameUi.Title_Ui ? ((Title_Ui)ui).torvaneBandAds! : ((InGame_Ui)ui).torvaneBandAds!;
        });
        _host.Step();

        Assert.False(band.gameObject.activeSelf);
        Assert.True(band.btnAds != null && band.btnAds.transform.IsChildOf(band.transform));

        // Shown (the game never does), the strip's button opens the maker's page, once: the strip woke and wired it.
        _host.Run(() =>
        {
            band.SetActive(true);
            band.btnAds!.onClick.Invoke();
        });
        Assert.Equal([TorvaneBandAds.DefaultStoreLink], _host.Engine.Application.OpenedUrls);
    }
}
