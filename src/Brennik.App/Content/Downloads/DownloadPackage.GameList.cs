using Brennik.Engine.Scene;

namespace Brennik.App.Content;

public sealed partial class DownloadPackage
{
    /// <summary>What the panel needs of the game list: the game's button and the news that the game changed.</summary>
    public interface IGameList
    {
        /// <summary>The button (tile) of the game with <paramref name="packageId"/>, or null when the list shows none.</summary>
        SceneObject? FindButton(string packageId);

        /// <summary>A download event for the game, as the queue's listeners get them.</summary>
        void OnGameUpdated(ulong _bytes, string _id, bool _finished);

        /// <summary>Shows the button's game afresh (its files changed).</summary>
        void RefreshButton(SceneObject button);
    }
}
