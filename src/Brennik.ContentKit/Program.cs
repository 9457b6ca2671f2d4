// The content kit's command line; its commands come with the content and catalogue work.
Console.Error.WriteLine("Brennik.ContentKit: no commands yet");
return 2;
