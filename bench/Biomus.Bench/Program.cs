if (args.Length > 0 && args[0] == "autoplay") return Biomus.Bench.Autoplay.Run(args[1..]);
Console.WriteLine("usage: Biomus.Bench frames|autoplay");
return 0;
