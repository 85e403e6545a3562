using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Game.Menus;

namespace FlumboozleBirds.Game.Tests.Menus;

[Collection(AllocationMeasurements.Name)]
public sealed class MenuAllocationTests
{
    [Theory]
    [InlineData(MenuTypes.Menu_PreGame, false)]
    [InlineData(MenuTypes.Menu_CallToAction, true)]
    [InlineData(MenuTypes.Menu_StageSelection, false)]
    [InlineData(MenuTypes.Menu_BirdEquipment, false)]
    [InlineData(MenuTypes.Menu_PromotionEvent, false)]
    public void A_static_menu_with_the_pointer_over_it_costs_no_allocation_per_frame(MenuTypes type, bool overThePreGameMenu)
    {
        var fixture = new GameFixture();
        var menus = fixture.Game.Menus.Manager;
        if (overThePreGameMenu)
        {
            menus.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        }

        menus.SetActiveMenu(type, closeOtherMenus: !overThePreGameMenu);
        if (type == MenuTypes.Menu_CallToAction)
        {
            fixture.Game.Menus.CallToAction.SetMenu((int)MenuActions.Rate);
        }

        // Hovering a button every frame: the hit test and the hover tint run each frame.
        fixture.Host.Input.MovePointer(new Vector2(0f, -180f));
        var renderer = new NullRenderer();
        for (var i = 0; i < 30; i++)
        {
            fixture.Host.RunFrame();
            fixture.Host.Scene.Draw(renderer);
        }

        // A cost of every frame shows in every stretch; the runtime's one-off work (a method's later
        // compilation on a busy machine) lands in one at most, so the quietest stretch is the menu's.
        var quietest = long.MaxValue;
        for (var stretch = 0; stretch < 3 && quietest > 0; stretch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                fixture.Host.RunFrame();
                fixture.Host.Scene.Draw(renderer);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.True(renderer.Polygons > 0);
    }

    private sealed class NullRenderer : IRenderer
    {
        public int Polygons { get; private set; }

        public void Clear(Color color)
        {
        }

        public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color) => Polygons++;

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }
}
