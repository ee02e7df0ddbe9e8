using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class ProduceTextTests : IDisposable
{
    // Every boost one level short of the top, so each description shows its longest numbers.
    private readonly GameScene _game = new(saved: new Dictionary<string, string>
    {
        [ProduceMod.SaveKey] = "{" + string.Join(",", Enum.GetNames<ProduceType>().Select(n => $"\"{n}\": {{\"Level\": 9}}")) + "}",
    });

    public void Dispose() => _game.Dispose();

    /// <summary>The secondary lines of the lists (a land's earnings, an animal's gain) are 32 reference units.</summary>
    private const float SecondarySize = 32;

    [Fact]
    public void EveryBoostDescriptionIsDrawnAtLeastAsLargeAsTheListsSecondaryLines()
    {
        _game.Tap(_game.Board.produceBtnObj);
        _game.Wait(0.5f);
        var list = _game.Tabs.produceScroll;
        float scale = _game.Engine.Ui.ScriptToScreen(new System.Numerics.Vector2(1080, 0)).X / 1080f;
        for (int i = 0; i < list.ItemCount; i++)
        {
            list.ScrollTo(i);
            _game.Host.Step(2);
            var gain = list.RowOf(i)!.GetBehaviour<ProduceItem>()!.gainDesText;
            var drawn = _game.Engine.LastFrame.Ui.Single(c => c.Kind == UiDrawKind.Text && c.Source == gain.GameObject.Path && c.Text == gain.Text);
            Assert.True(drawn.FontSize >= SecondarySize * scale - 0.01f,
                $"\"{drawn.Text}\" is drawn at {drawn.FontSize:0.0} px, under the {SecondarySize * scale:0.0} px of the other secondary lines");
        }
    }
}
