namespace QiaoKuai.Game.Platform;

/// <summary>The analytics SDK's four operations as the game uses them.</summary>
public interface IAnalyticsSdk
{
    void Start(string appKey, string channel);

    void StartLevel(string levelName);

    void FinishLevel(string levelName);

    void Event(string name, IReadOnlyDictionary<string, string> attributes);
}
