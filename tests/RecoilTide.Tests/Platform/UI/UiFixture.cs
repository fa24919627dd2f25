using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

/// <summary>A headless scene with one canvas at the reference size (one canvas unit = one pixel) and a fake pointer.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Scene = new TestScene();
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Canvas = UiFactory.CreateCanvas(Engine, "Canvas");
    }

    public TestScene Scene { get; }

    public Engine Engine => Scene.Engine;

    public Canvas Canvas { get; }

    public InputState Input => Engine.GetSystem<InputSystem>().State;

    public EventSystem Events => Engine.GetSystem<EventSystem>();

    /// <summary>A solid image at a canvas rectangle given by its bottom-left corner and size.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        Image image = UiFactory.CreateImage(parent, name, Colour.White);
        At(image.RectTransform, x, y, w, h);
        return image;
    }

    public static void At(RectTransform rect, float x, float y, float w, float h) =>
        rect.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));

    public Button Button(string name, float x, float y, float w, float h, List<string> log, Transform? parent = null)
    {
        Button b = UiFactory.CreateButton(parent ?? Canvas.Transform, name, name);
        At(b.RectTransform, x, y, w, h);
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    public void Press(Vector2 at)
    {
        Input.SetPointer(at, down: true);
        Scene.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Input.SetPointer(at, down: true);
        Scene.Step();
    }

    public void Release(Vector2 at)
    {
        Input.SetPointer(at, down: false);
        Scene.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Holds the buttons for one frame, then lets go for one.</summary>
    public void Tap(InputButtons buttons)
    {
        Input.Held = buttons;
        Scene.Step();
        Input.Held = InputButtons.None;
        Scene.Step();
    }

    public void Dispose() => Scene.Dispose();
}
