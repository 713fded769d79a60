namespace Marchline.Engine;

/// <summary>
/// Told right after a node's own place may have changed: its local position was written, or it went under another
/// parent (or to the root). A node's world place changes in no other way while its parent stands still.
/// </summary>
public interface INodeMoveListener
{
    void Moved(Node node);
}
