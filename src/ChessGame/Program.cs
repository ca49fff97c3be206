// Entry point; the scenes are being built.
Console.Error.WriteLine("The game scene is not built yet.");
return 1;
