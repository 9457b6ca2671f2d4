// The content server's command line; the serving itself comes with the catalogue work.
Console.Error.WriteLine("Brennik.ContentServer: not built yet");
return 2;
