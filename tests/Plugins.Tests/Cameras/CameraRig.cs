using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Plugins.Tests.Cameras;

/// <summary>A headless scene with a runner to film, the main camera with its director, and camera views made on demand.</summary>
internal sealed class CameraRig : IDisposable
{
    public CameraRig()
    {
        Host = new HeadlessHost();
        Target = new GameObject("Runner").Transform;
        var main = new GameObject("Main camera");
        Camera = main.AddComponent<Camera>();
        Director = main.AddComponent<CameraDirector>();
    }

    public HeadlessHost Host { get; }
    public Transform Target { get; }
    public Camera Camera { get; }
    public CameraDirector Director { get; }

    public (CameraView Camera, OrbitFollow Body) Orbit(string name, Vector3 offset, float damping = 0f, int priority = 10, bool lookAtTarget = true)
    {
        var vcam = new GameObject(name).AddComponent<CameraView>();
        var body = vcam.GameObject.AddComponent<OrbitFollow>();
        body.FollowOffset = offset;
        body.Damping = new Vector3(damping);
        body.HeadingDamping = damping;
        vcam.Follow = Target;
        if (lookAtTarget) vcam.LookAt = Target;
        vcam.Priority = priority;
        return (vcam, body);
    }

    /// <summary>A fixed camera with no body: it stays where it is put and looks where it is turned.</summary>
    public CameraView Fixed(string name, Vector3 position, int priority = 10)
    {
        var vcam = new GameObject(name).AddComponent<CameraView>();
        vcam.Transform.Position = position;
        vcam.Priority = priority;
        return vcam;
    }

    public void Dispose() => Host.Dispose();
}
