namespace FlumboozleBirds.Desktop;

/// <summary>Where the window host learns of left-button presses and releases; read once a frame.</summary>
internal interface IPointerButtons
{
    void Read(PointerPressBuffer queue);
}
