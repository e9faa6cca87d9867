/*
 * Steps a small scene of interface and camera components and expects the largest per-frame
 * allocation to be zero.
 */
namespace Duskride.Runtime.Tests;

public sealed class FrameAllocationTests
{
    [Fact]
    public void A_quiet_frame_allocates_no_managed_memory()
    {
        using var host = new HeadlessHost();
        var canvas = host.Add("HUD", new Canvas());
        host.Add("Go", canvas, new Button());
        host.Add("Look", new Camera(), new MeshRenderer());
        // Start-up work may allocate, so ten frames pass before measuring.
        host.Step(10);
        var most = 0L;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            most = Math.Max(most, host.Engine.LastFrameAllocatedBytes);
        }
        Assert.Equal(0, most);
    }
}
