/*
 * Checks how the recording folder is prepared and how the camera preview behaves, using synthetic
 * cameras and recording no video. Each test builds its own RecordingRig, so data folder, log and
 * scene are its own. The folder tests set up files, call CreateDirectory and then look at what is
 * left on disk. The preview tests call InitCameraAsBackground themselves or run harness time until
 * the preview object does so, then read the state its per-frame upkeep left behind.
 */
using Zelvora.App.Interview.Recording;
using Zelvora.Platform.Camera;

namespace Zelvora.App.Tests.Interview.Recording;

public class RecordingPipelineTests
{
    [Fact]
    public void Starting_the_same_interview_again_empties_its_folder()
    {
        using var rig = new RecordingRig(RecordingProfile.Practice);
        rig.Controller.CreateDirectory();
        var folder = rig.Controller.InterviewVideoPath;
        // A space and a slash each become an underscore, so " / " in "Sales / Marketing Lead"
        // turns into three of them. The slash in the name therefore adds no folder level.
        Assert.Equal(rig.Data + "/Practice_Interview/Information_Technology/Sales___Marketing_Lead", folder);
        Assert.True(rig.Harness.LogContains("#### InterviewVideoPath :" + folder));
        // A file and a subfolder are both planted, because emptying has to cover both kinds of
        // entry.
        File.WriteAllText(folder + "/Why_do_you_want_this_jobOct_19_18_42_48.mp4", "earlier answer");
        Directory.CreateDirectory(folder + "/nested");

        rig.Controller.CreateDirectory();

        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void Video_cv_folder_is_created_once_and_never_emptied()
    {
        using var rig = new RecordingRig(RecordingProfile.VideoCv);
        rig.Controller.CreateDirectory();
        Assert.Equal(rig.Data + "/VideoCV", rig.Controller.InterviewVideoPath);
        // Same steps as for a practice interview, but here the file has to survive the second
        // CreateDirectory.
        File.WriteAllText(rig.Controller.InterviewVideoPath + "/Video_2020_10_19_18_42_48.mp4", "kept");
        rig.Controller.CreateDirectory();
        Assert.Single(Directory.GetFiles(rig.Controller.InterviewVideoPath));
    }

    [Theory]
    [InlineData(new[] { "Only" }, "Only")]
    [InlineData(new[] { "Back", "Front" }, "Front")]
    [InlineData(new[] { "Back", "Front", "Wide" }, "Front")]
    public void The_preview_uses_the_second_camera_when_there_are_two_or_more(string[] names, string chosen)
    {
        // One camera gives index 0; two or three give index 1, so "Wide" in the last row is not
        // picked although it comes last.
        using var rig = new RecordingRig(RecordingProfile.Practice, names.Select(n => new SyntheticCameraOptions(n)).ToList());
        rig.Preview.InitCameraAsBackground();
        var first = rig.Preview.cam;
        Assert.Equal(chosen, first!.DeviceName);
        Assert.Same(first.Texture, rig.Preview.image!.Texture);

        // The preview object calls it too, half a second after it starts: still the one camera.
        rig.Harness.Advance(1);
        // The one second above is past the preview's own half-second start, so this is the third
        // request for a camera; a second device opened by any of them would fail the Same check.
        rig.Preview.InitCameraAsBackground();
        Assert.Same(first, rig.Preview.cam);
    }

    [Fact]
    public void Preview_object_starts_its_camera_half_a_second_after_it_starts()
    {
        using var rig = new RecordingRig(RecordingProfile.Practice);
        rig.Harness.Advance(0.4);
        Assert.False(rig.Preview.IsInited);
        // 0.4 s and 0.2 s make 0.6 s, just past the half second, so the two checks enclose the
        // moment of the start.
        rig.Harness.Advance(0.2);
        Assert.True(rig.Preview.IsInited);
        Assert.True(rig.Preview.cam!.IsPlaying);
    }

    [Theory]
    [InlineData(90, true, 90f, -90f, true)]
    [InlineData(90, false, -90f, 90f, false)]
    [InlineData(0, false, 0f, 0f, false)]
    public async Task Upkeep_turns_flips_and_fits_the_preview_once_real_frames_arrive(int angle, bool mirrored, float z, float clockwise, bool flipped)
    {
        using var rig = new RecordingRig(RecordingProfile.Practice, [new SyntheticCameraOptions("Front", angle, mirrored)]);
        rig.Preview.InitCameraAsBackground();
        var image = rig.Preview.image!;
        rig.Harness.Frame();
        // Only the placeholder so far: nothing is touched.
        Assert.Equal(0f, rig.Preview.LocalRotation.Z);
        Assert.Equal(0f, image.Rotation);

        // The width tells a real picture from the placeholder, which is narrower than 100. The
        // extra frame afterwards gives the upkeep a turn with the real size.
        await rig.Harness.AdvanceUntilAsync(() => rig.Preview.cam!.Width >= 100, TimeSpan.FromSeconds(5), "the first camera frame");
        rig.Harness.Frame();
        Assert.Equal(z, rig.Preview.LocalRotation.Z);
        // The image counts its rotation clockwise, the transform the other way, so the two values
        // have opposite signs: 90 against -90.
        Assert.Equal(clockwise, image.Rotation);
        Assert.Equal(flipped ? -1f : 1f, image.UvRect.Width);
        // 720 / 1280 = 0.5625 is expected in each row, whether the camera is turned by 90 degrees
        // or not.
        Assert.Equal(720f / 1280f, rig.Preview.arf!.AspectRatio, 3);
    }

    [Theory]
    [InlineData("../..", "Victim")]   // would reach above the data folder
    [InlineData("..", "")]            // would be the data folder itself
    [InlineData("", "")]              // would be the whole practice folder
    public void Names_that_lead_out_of_their_interview_folder_delete_nothing(string category, string interview)
    {
        using var rig = new RecordingRig(RecordingProfile.Practice);
        // The controller reads both fields through its overridden properties, so setting them
        // before CreateDirectory is enough.
        rig.Controller.Category = category;
        rig.Controller.Interview = interview;
        var data = rig.Data;
        // Practice_Interview/../../Victim: beside the data folder.
        var above = Path.Combine(Path.GetDirectoryName(data)!, "Victim");
        Directory.CreateDirectory(above);
        // With both names empty the path ends at Practice_Interview itself; emptying that would
        // take this other interview's answer with it.
        var other = Path.Combine(data, "Practice_Interview", "Other", "Interview");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, "answer.mp4"), "kept");
        // Guards the ".." row, where Practice_Interview/.. is the data folder.
        File.WriteAllText(Path.Combine(data, "keep.txt"), "kept");

        rig.Controller.CreateDirectory();

        Assert.True(Directory.Exists(above));
        Assert.True(File.Exists(Path.Combine(other, "answer.mp4")));
        Assert.True(File.Exists(Path.Combine(data, "keep.txt")));
        Assert.True(rig.Harness.LogContains("would lie outside the practice folder"));
    }
}
