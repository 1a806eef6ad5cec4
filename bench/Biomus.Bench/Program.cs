Console.WriteLine("usage: Biomus.Bench frames|autoplay");
