using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.UI;

/// <summary>A 540 x 960 screen with one unscaled canvas, widgets placed by their centre in canvas units, and taps.</summary>
internal sealed class UIFixture
{
    public UIFixture()
    {
        Runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        Runtime.Log.MessageLogged += (text, _, kind) => Messages.Add((kind, text));
        Canvas = NewCanvas("Canvas", sortingOrder: 0);
    }

    public Runtime Runtime { get; }

    /// <summary>The canvas that taps and widgets are placed in.</summary>
    public Canvas Canvas { get; set; }

    public List<(LogKind Kind, string Text)> Messages { get; } = [];

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var obj = Runtime.Scenes.ActiveScene.CreateUIObject(name);
        obj.AddComponent<CanvasScaler>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public SceneObject Widget(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var obj = Runtime.Scenes.ActiveScene.CreateUIObject(name, parent ?? Canvas.Transform);
        obj.RectTransform!.SizeDelta = size;
        obj.RectTransform.AnchoredPosition = center;
        return obj;
    }

    /// <summary>An image with a button on it, as the game's buttons are built.</summary>
    public Button Button(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var obj = Widget(name, center, size, parent);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public void Press(Vector2 canvasPoint)
    {
        Runtime.Pointer.Feed(Canvas.CanvasToScreen(canvasPoint), isDown: true);
        Runtime.Loop.Step();
    }

    public void Release(Vector2 canvasPoint)
    {
        Runtime.Pointer.Feed(Canvas.CanvasToScreen(canvasPoint), isDown: false);
        Runtime.Loop.Step();
    }

    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release(canvasPoint);
    }

    /// <summary>Counts the taps that reach each button.</summary>
    public static Func<int> CountClicks(Button button)
    {
        var count = 0;
        button.Clicked += () => count++;
        return () => count;
    }
}
