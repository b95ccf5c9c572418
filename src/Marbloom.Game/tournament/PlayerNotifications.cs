namespace Marbloom.Game.Tournament;

/// <summary>Raised after an answer of the score server has been read and stored; listeners read the manager's record.</summary>
public delegate void PlayerLoadedFromServer();

/// <summary>Raised when a fetch of the player's record has started.</summary>
public delegate void PlayerLoadingInProgress();

/// <summary>Raised when a fetch or a submission found no server to answer; listeners read the manager's kept boards.</summary>
public delegate void ServerUnreachable();
