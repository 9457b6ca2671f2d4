namespace Brennik.App.Content;

/// <summary>Reports the end of a package list update: whether the data came from the server, and whether it was applied.</summary>
public delegate void OnListdUpdateDelegate(bool _server, bool _success);
