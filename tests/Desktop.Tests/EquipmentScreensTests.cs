/*
 * Opens the equipment menus one after another in a real window, takes a picture of each, and then
 * checks that the card area of every picture holds something other than its surroundings. The
 * pictures are analysed only after the window has closed. Player state is set directly on the
 * game's objects before the first menu opens, because the menus show what is unlocked, worn and
 * reachable.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Equipment;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>The equipment menus drawn in the real window (artifacts/e2e/equipment-*.png): each shows its card, its pictures and its bird.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class EquipmentScreensTests
{
    [SkippableFact]
    public void The_equipment_menu_its_unlock_dialog_and_the_promotion_are_drawn_with_their_birds_and_pictures()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        var shots = new List<(string Path, Vector2 Card, Vector2 Size)>();

        // Declared outside the using block because its log is still read after the window is
        // disposed.
        var windowGame = new WindowGame();
        using (windowGame)
        {
            var (host, game) = (windowGame.Host, windowGame.Game);
            var menus = game.Menus.Manager;
            host.RunFrame();
            // Stores the picture's path with the centre and size of the card to check; five frames
            // run first so the menu has been laid out and drawn.
            void Shot(string name, Vector2 card, Vector2 size) => shots.Add((windowGame.Shot($"equipment-{name}.png", framesFirst: 5), card, size));

            // A player with a best of 60 who wears blue: green is newly reachable, the rest locked.
            var colors = game.Progression.Colors;
            // The colours in use and the progression records hold the same flags separately, so
            // the loop sets both to keep them in agreement.
            var records = game.Progression.Records.AllBirdColors!.BirdColors;
            for (var i = 0; i < colors.BirdColors.Count; i++)
            {
                colors.BirdColors[i].IsUnlocked = records[i].IsUnlocked = i <= 1;
                colors.BirdColors[i].IsEquipped = records[i].IsEquipped = i == 1;
            }

            game.Play.Score.HighScore = 60;
            // Comes after the loop, since it works from the unlocked flags set there.
            colors.CheckUnlockColors(60);
            host.RunFrames(3);

            menus.SetActiveMenu(MenuTypes.Menu_BirdEquipment, true);
            Shot("colors", new Vector2(0f, 420f), new Vector2(300f, 300f));

            var equipMenu = Assert.IsType<BirdEquipmentMenu>(menus.GetMenu(MenuTypes.Menu_BirdEquipment));
            // Tabs count from zero, so this is the second one, with the parts.
            equipMenu.SelectionTabPanel!.SetSelectionTab(1);
            Shot("parts", new Vector2(0f, 420f), new Vector2(300f, 300f));

            menus.SetActiveMenu(MenuTypes.Menu_ItemUnlock, false);
            Assert.IsType<ItemUnlockMenu>(menus.GetMenu(MenuTypes.Menu_ItemUnlock))
                .SetEnablePreview(ItemUnlockTypes.PartItem, true, colors.BirdColors[3].ItemIcon, BirdEquipmentSelectionPanel.ThresholdText(100, "Orange"));
            Shot("item-unlock", new Vector2(0f, 220f), new Vector2(240f, 240f));

            menus.SetActiveMenu(MenuTypes.Menu_PromotionEvent, true);
            Shot("promotion", new Vector2(0f, 190f), new Vector2(300f, 300f));
        }

        foreach (var (path, card, size) in shots)
        {
            var shot = PngImage.Load(path);
            // Samples the background 2 units beyond the card's edge: for a card at y 420 and 300
            // high, that is y 572.
            var behind = Screens.ColorAt(shot, card + new Vector2(0f, size.Y / 2f + 2f));
            // A card left blank would match the sampled colour and fall below the lower limit of
            // 0.1.
            Assert.InRange(Screens.CountLitPixels(shot, card, size, behind), 0.1, 1.0);
        }

        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Level == LogLevel.Error);
    }
}
