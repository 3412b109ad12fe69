using System.Collections;
using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Raylib;
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Game.Scenes.Menu;
using Tessara.Server;

namespace Tessara.Desktop.Tests;

/// <summary>
/// Opens every page of the menu in the real window, in English and in Polish, against the game's server started in
/// this process, and saves a screenshot of each. Needs a display (CI runs it under xvfb-run); without one it returns
/// early and says so. Set TESSARA_SMOKE_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class MenuPagesSmokeTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int FrameLimit = 6000;

    [WindowFact]
    public async Task Every_menu_page_draws_in_both_languages()
    {
        using var temp = new TempFolder();
        await using var server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = temp.File("server") });
        var shots = new List<string>();
        GameWindow.Run(Width, Height, (host, window) =>
        {
            var script = FrameScript.Play(window, host, Steps(host, window, temp.Path, shots), FrameLimit);
            // The menu's labels and static subscriptions go with its scene.
            host.Scenes.Register(99, "Empty", static _ => { });
            host.Scenes.LoadImmediate(99);
            Assert.True(script.Finished, script.Outcome);
        }, game => game.Backend.Configure(new BackendOptions { ServerUrl = server.Url.AbsoluteUri }));

        Assert.Equal(MenuDeveloperSwitch.Pages.Count * 2, shots.Count);
        KeptScreenshots.KeepAndCheck(shots);
        foreach (var shot in shots)
        {
            var picture = Screenshot.Load(shot);
            Assert.Equal((Width, Height), (picture.Width, picture.Height));
        }
    }

    /// <summary>Opens each page in turn, waits for what it fetches, and takes its picture.</summary>
    private static IEnumerator Steps(EngineHost host, RaylibWindow window, string folder, List<string> shots)
    {
        // Long enough for the log-in, the card's reads and the banner.
        for (var i = 0; i < 90; i++)
            yield return null;
        var book = host.Find("Book")?.GetComponent<BookPanelManager>() ?? throw new InvalidOperationException("No menu book.");
        foreach (var language in new[] { Language.EN, Language.PL })
        {
            LanguageChanger.ChangeLanguage(language, true);
            book.LanguageSpinner?.SetFocusOnIndex((int)language);
            foreach (var page in MenuDeveloperSwitch.Pages)
            {
                MenuDeveloperSwitch.ShowPage(book, page);
                // Pages that fetch a text get time for the answer; the others settle in a few frames.
                for (var i = 0; i < 45; i++)
                    yield return null;
                var shot = Path.Combine(folder, $"menu-{page}-{language.ToString().ToLowerInvariant()}.png");
                if (!window.SaveScreenshot(shot))
                    throw new InvalidOperationException($"The screenshot of {page} could not be saved.");
                shots.Add(shot);
            }
        }
    }
}
