/*
 * Builds a text and a link component of the same size on one scene object, then clicks three
 * characters through the host's input. The fake platform's list of opened addresses and the log
 * show what the clicks led to. Links are given as a start index and a length, so "rules" is (9, 5)
 * and "bad page" is (22, 8).
 */
using System.Numerics;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Menus;

namespace FlumboozleBirds.Game.Tests.Menus;

public sealed class OpenTextHyperlinkTests
{
    [Fact]
    public void A_click_on_a_link_opens_its_address_and_a_click_beside_it_or_on_a_refused_address_opens_nothing()
    {
        var fixture = new GameFixture();
        var scene = fixture.Host.Scene;
        var obj = scene.CreateObject("Rules");
        var text = obj.AddComponent(new UiText { Size = new Vector2(1000f, 100f), FontSize = 40f, Text = "Read the rules or the bad page", HorizontalAlignment = HorizontalAlignment.Left });
        var links = obj.AddComponent(new OpenTextHyperlink { Size = text.Size, OpenAddress = fixture.Host.Platform.OpenAddress });
        links.Links.Add(new TextLink(9, 5, "https://flumboozle.example/rules"));
        links.Links.Add(new TextLink(22, 8, "file:///etc/passwd"));
        fixture.Host.RunFrame();

        // A character is taken as 0.55 of the font size wide, so 40 gives 22 units, and the half
        // aims at its middle: character 11, the "l" of "rules", lies 253 units from the left edge.
        Vector2 At(int character) => new(text.Rect.Min.X + (character + 0.5f) * 40f * 0.55f, text.Rect.Center.Y);
        Click(At(2));
        Click(At(11));
        Click(At(25));

        Assert.Equal(["https://flumboozle.example/rules"], fixture.Host.Platform.OpenedAddresses.Select(a => a.ToString()));
        Assert.Contains(fixture.Log.Entries, e => e.Message.Contains("could not be opened", StringComparison.Ordinal));

        void Click(Vector2 at)
        {
            fixture.Host.Input.Click(at);
            fixture.Host.RunFrame();
        }
    }
}
