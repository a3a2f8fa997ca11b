namespace Zelvora.App.Scenes.Splash;

public sealed record IntroPage(string Title, string Body, Artwork Art);

/// <summary>What the intro tells a new user, one page per thing the app does.</summary>
public static class IntroPages
{
    public static readonly IReadOnlyList<IntroPage> All =
    [
        new("Practise on camera", "Answer real interview questions against the clock, one recording per answer, and watch yourself back.", IntroArt.Camera),
        new("Create your video CV", "Three questions, one take: a short video that lets employers see and hear you before they meet you.", IntroArt.VideoCv),
        new("Apply with confidence", "Search the job board, share your video CV link and apply in a tap once your profile is ready.", IntroArt.Apply),
    ];
}
