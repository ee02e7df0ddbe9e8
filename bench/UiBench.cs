using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hearth.Platform;

namespace Hearthlands.Bench;

/// <summary>
/// One headless frame of a screen holding a long list: every row alive in a scroll view (the rows scrolled out
/// are only skipped by the clip) against the recycling list that keeps just the visible rows.
/// dotnet run -c Release --project bench -- --filter '*UiBench*' --inProcess
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private const int Rows = 1000;
    private string _dir = "";
    private Engine _engine = null!;

    [GlobalSetup(Target = nameof(AllRowsAlive))]
    public void SetupAll()
    {
        var root = Start();
        var view = ScrollView.Create(root, "List", 1000, 1600);
        var group = view.Content.AddBehaviour<LayoutGroup>();
        group.FitContent = true;
        group.CrossAlign = LayoutAlign.Stretch;
        for (int i = 0; i < Rows; i++) MakeRow(view.Content, i);
        view.ContentPosition = new Vector2(0, 40000);
        _engine.Step();
    }

    [GlobalSetup(Target = nameof(RecyclingRows))]
    public void SetupRecycling()
    {
        var root = Start();
        var list = RecyclingList.Create(root, "List", 1000, 1600, 160, parent => MakeRow(parent, 0),
            (row, i) => row.FindChild("Text")!.GetBehaviour<Label>()!.Text = "Row " + i);
        list.ItemCount = Rows;
        list.ScrollTo(250);
        _engine.Step();
    }

    private SceneObject Start()
    {
        _dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        _engine = new Engine(new EngineOptions { DataDir = _dir, Backend = new HeadlessBackend() });
        var root = UiRoot.NewObject("UI");
        root.Rect!.Stretch();
        return root;
    }

    private static SceneObject MakeRow(SceneObject parent, int i)
    {
        var row = Panel.Create(parent, "Row", 1000, 160).GameObject;
        Image.Create(row, "Icon", Color.White, 120, 120);
        Label.Create(row, "Text", "Row " + i, 40);
        return row;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public int AllRowsAlive()
    {
        _engine.Step();
        return _engine.LastFrame.Ui.Count;
    }

    [Benchmark]
    public int RecyclingRows()
    {
        _engine.Step();
        return _engine.LastFrame.Ui.Count;
    }
}
