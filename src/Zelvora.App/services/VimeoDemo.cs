using System.Collections;
using System.Globalization;
using System.Text;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.Input;
using Zelvora.Engine.Steps;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;
using Zelvora.Platform.VideoHosting;

namespace Zelvora.App.Services;

/// <summary>
/// A developer component: releasing P uploads one local video to the video-hosting service: a video entry is
/// created for the file's byte count, and the bytes go to the upload address it answers with, resuming from the
/// service's offset after a dropped connection.
/// </summary>
public sealed class VimeoDemo : Behaviour
{
    public const string FileVariable = "ZELVORA_VIDEO_HOSTING_FILE";
    public const string TokenVariable = "ZELVORA_VIDEO_HOSTING_TOKEN";
    public const string ResponseLabel = "#### CREATE VIDEO RESPONSE: ";

    /// <summary>The file the P key uploads and the service's access token: settings, never compiled in.</summary>
    public string ConfiguredPath = Environment.GetEnvironmentVariable(FileVariable) ?? "";
    public string AccessToken = Environment.GetEnvironmentVariable(TokenVariable) ?? "";

    public string TmpPath = "";
    public byte[] localVideo = [];
    public Create_Video_Request Create_Video_Request_Instance = new();
    public Create_Video_Response Create_Video_Response_Instance = new();

    /// <summary>How the last upload ended; null before one.</summary>
    public TusUploadClient.Outcome? LastUpload { get; private set; }

    protected override void Awake() => KeepAcrossScenes();

    protected override void Update()
    {
        if (!Engine.Input.GetKeyUp(Key.P) || UiSystem.For(Engine).Focused is InputField) return;
        TmpPath = ConfiguredPath;
        StartStep(LoadVideo());
    }

    public IEnumerator LoadVideo()
    {
        // Off the main thread, and a missing file fails the task rather than the step.
        var read = Task.Run(() => File.ReadAllBytesAsync(new Uri("file://" + TmpPath).LocalPath));
        yield return Wait.For(read);
        if (!read.IsCompletedSuccessfully)
        {
            Engine.Log.Info("#### LOADED FAILED : " + read.Exception?.InnerException?.Message);
            yield break;
        }

        localVideo = read.Result;
        Engine.Log.Info("#### LOADED SUCCESS");
        Create_Video_Request_Instance.name = "Name";
        Create_Video_Request_Instance.description = "description";
        Create_Video_Request_Instance.upload.approach = "tus";
        // The file's own byte count: the upload is complete when the bytes received reach the declared size.
        Create_Video_Request_Instance.upload.size = localVideo.Length.ToString(CultureInfo.InvariantCulture);
        Engine.Log.Info("localVideo.downloadedBytes : " + localVideo.Length.ToString(CultureInfo.InvariantCulture));
        StartStep(CreateVideoCo(RecordJson.Serialize(Create_Video_Request_Instance)));
    }

    public IEnumerator CreateVideoCo(string Bodyjson)
    {
        Engine.Log.Info("#### CREATE VIDEO REQUEST : " + Bodyjson);
        var exchange = Engine.Services.Get<IHttpService>().Send(new HttpCall("POST", ZLV_Backend.VIMEO_CREATE_VIDEO)
        {
            Body = Encoding.UTF8.GetBytes(Bodyjson),
            Headers =
            [
                new("Content-Type", "application/json"),
                new("Authorization", "bearer " + AccessToken),
                new("Accept", TusUploadClient.Accept),
            ],
        });
        yield return Wait.Until(() => exchange.IsDone);
        var text = exchange.Reply.Text;
        Engine.Log.Info(ResponseLabel + text);
        if (text.Length == 0)
        {
            Engine.Log.Info("#### request FAILED : " + exchange.Reply.Error);
            yield break;
        }

        if (!RecordJson.TryParse<Create_Video_Response>(text, out var reply) || reply.upload.upload_link.Length == 0)
        {
            Engine.Log.Info("Failed");
            yield break;
        }

        Create_Video_Response_Instance = reply;
        yield return Wait.Seconds(1);
        StartStep(PatchVideoCo());
    }

    public IEnumerator PatchVideoCo()
    {
        var uploader = Engine.Services.TryGet<TusUploadClient>() ?? new TusUploadClient();
        var upload = uploader.UploadAsync(new Uri(Create_Video_Response_Instance.upload.upload_link), localVideo);
        yield return Wait.For(upload);
        if (!upload.IsCompletedSuccessfully)
        {
            Engine.Log.Info("#### request FAILED : " + upload.Exception?.InnerException?.Message);
            yield break;
        }

        LastUpload = upload.Result;
        foreach (var offset in LastUpload.ResumedAt) Engine.Log.Info("#### UPLOAD RESUMED AT : " + offset.ToString(CultureInfo.InvariantCulture));
        Engine.Log.Info(ResponseLabel + LastUpload.ReplyText);
        if (!LastUpload.Complete) Engine.Log.Info("#### UPLOAD FAILED : " + LastUpload.Error);
    }
}
