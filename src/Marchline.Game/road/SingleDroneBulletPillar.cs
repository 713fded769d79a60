using System.Numerics;
using System.Text.Json.Nodes;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The drone's shot at the finish pillars: straight down the road, hits by contact.</summary>
public sealed class SingleDroneBulletPillar : BaseBullet
{
    public override void Init(Node? target, JsonNode? config)
    {
        ResetSpent();
        moveSpeed = MathHelpers.ReadFloat(config, "moveSpeed");
        damage = MathHelpers.ReadInt(config, "damage");
        isRotateRender = MathHelpers.ReadInt(config, "isRotateRender");
        rotateSpeed = MathHelpers.ReadInt(config, "rotateSpeed");
    }

    protected override void Update()
    {
        base.Update();
        Node.Position += Vector3.UnitZ * (moveSpeed * Time.DeltaTime);
    }
}
