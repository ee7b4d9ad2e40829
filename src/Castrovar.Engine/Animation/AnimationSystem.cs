namespace Castrovar.Engine;

/// <summary>Advances animators and particle emitters once per frame.</summary>
public sealed partial class AnimationSystem
{
    private readonly World _world;

    internal AnimationSystem(World world) { _world = world; }

    internal void Update(float dt) => UpdateImpl(dt);

    partial void UpdateImpl(float dt);
}
