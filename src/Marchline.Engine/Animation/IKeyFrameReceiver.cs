namespace Marchline.Engine;

/// <summary>
/// A component that hears the key frames of the animator on its own node. Every enabled receiver on that
/// node gets every key frame; it picks the functions it knows by name.
/// </summary>
public interface IKeyFrameReceiver
{
    void OnKeyFrame(string function, int intParameter, object? objectParameter);
}
