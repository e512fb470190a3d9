namespace Trailblaze;

/// <summary>Watches a headless run after every frame and sums it up in one JSON line.</summary>
internal interface IRunWatcher
{
    void AfterFrame();

    string ToJson(double wallSeconds);
}
