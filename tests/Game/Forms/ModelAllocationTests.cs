/*
 * Guards against animated models creating garbage while they run. It measures the bytes allocated
 * by stepping an empty scene, then steps a scene with the player forms, the big robot, a police
 * car, a burst and a walking civilian, and requires nearly the same figure. The count covers the
 * current thread only.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.City;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.Tests;

public sealed class ModelAllocationTests
{
    /// <summary>
    /// Steps 120 frames before measuring, so that first-use work such as start-up and compilation
    /// stays out of the figure.
    /// </summary>
    private static long AllocatedOver(TestWorld tw, int frames)
    {
        tw.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        tw.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void AnimatedModelsAllocateNothingPerFrame()
    {
        using var empty = new TestWorld();
        empty.LoadScene(_ => { });
        long baseline = AllocatedOver(empty, 300);

        using var tw = new TestWorld();
        tw.LoadScene(w =>
        {
            for (int i = 0; i < FormModels.Templates.Count; i++)
                w.Instantiate(FormModels.Templates[i], new Vector3(i * 12, 0, 0), Quaternion.Identity);
            var robot = w.Find(RobotModel.Name)!.Get<Animator>()!;
            // Models at rest could skip their animation code, so the robot is made to walk and the
            // big robot to unfold.
            robot.SetFloat("vertical", 1f);
            var big = w.Instantiate(TransformationRobotModel.Template, new Vector3(0, 0, 20), Quaternion.Identity);
            big.Get<Animator>()!.SetBool("start", true);
            w.Instantiate(PoliceCarModel.Template, new Vector3(20, 0, 20), Quaternion.Identity);
            w.Instantiate(TransformBurstModel.Template, new Vector3(40, 0, 20), Quaternion.Identity);
            var path = w.Create("path");
            w.Create("a", path).Transform.Position = new Vector3(0, 0, -20);
            w.Create("b", path).Transform.Position = new Vector3(10, 0, -20);
            w.Instantiate(CivilianModel.Templates[1], new Vector3(0, 0, -10), Quaternion.Identity)
                .Add(new CharterScript { speed = 1.5f, pathsGiven = path });
        });
        var car = tw.World.Find(CarModel.Name)!;
        tw.Frames(120);
        // Steady state: the quietest of three 300-frame windows, so one-off runtime work (tiered
        // compilation under a loaded test run) in a single window is not counted as the models'.
        long used = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++)
            {
                // Moving the car a little each frame keeps its wheels turning, so their code is
                // measured too.
                car.Transform.Position += new Vector3(0, 0, 0.1f);
                tw.Frames(1);
            }
            used = Math.Min(used, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The allowance is 4096 bytes over 300 frames, under 14 bytes a frame. The smallest object
        // takes 24 bytes on a 64-bit runtime, so even one new object per frame, 7200 bytes, would
        // fail.
        Assert.True(used <= baseline + 4096, $"{used} bytes over 300 frames (empty scene: {baseline})");
    }
}
